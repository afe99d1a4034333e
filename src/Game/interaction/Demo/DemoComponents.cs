using System.Collections;
using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech.IS.Demo;

/// <summary>Walks forward for ever, 10 units a second.</summary>
public class Host : Behaviour
{
    protected override void Update() => transform.position += transform.forward * (Time.deltaTime * 10f);
}

/// <summary>Walks forward like <see cref="Host"/>, but stands still while a zone is active.</summary>
public class HostTrackingInteractionExit : Behaviour
{
    public bool m_ShouldMove = true;

    protected override void OnEnable()
    {
        InteractionSystem.Instance.OnZoneActivate += Stop;
        InteractionSystem.Instance.OnZoneDeactivate += Move;
    }

    void Stop(InteractionZone zone) => m_ShouldMove = false;

    void Move(InteractionZone zone) => m_ShouldMove = true;

    protected override void Update()
    {
        if (m_ShouldMove) transform.position += transform.forward * (Time.deltaTime * 10f);
    }
}

/// <summary>Takes another material when the host arrives; never reports completion.</summary>
public class ColorChangingInteractable : IInteractable
{
    public Material m_ChangeMaterialTo;

    public override void HostEnterZone() => GetComponent<MeshRenderer>().sharedMaterial = m_ChangeMaterialTo;

    public override void HostExitZone() { }
}

/// <summary>Some time after the host arrives, takes another material and reports success.</summary>
public class TimerBasedInteractable : IInteractable
{
    public Material m_ChangeMaterialTo;
    public float m_HandleEventAfter;

    public override void HostEnterZone() => StartCoroutine(HandleEvent());

    public override void HostExitZone() { }

    IEnumerator HandleEvent()
    {
        yield return new WaitForSeconds(m_HandleEventAfter);
        GetComponent<MeshRenderer>().sharedMaterial = m_ChangeMaterialTo;
        RaiseInteraction(true);
    }
}
