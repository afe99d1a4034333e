using System.Numerics;
using PaintArena.Engine;

/// <summary>A paint blob: the ammunition characters carry to their cannons.</summary>
public class Blob : Item
{
    public MeshRenderer m_Renderer;
    public Transform m_Model;
    public Ease m_SquishPickEase = Ease.OutQuad;
    public Ease m_SquishOnHeadEase = Ease.OutQuad;
    // The block for the tint. The renderer keeps a copy of what it is given, so every blob (a new
    // one per pick) tints through one block shared on this thread instead of making its own.
    MaterialPropertyBlock m_PropBlock;
    [ThreadStatic] static MaterialPropertyBlock t_SharedBlock;

    /// <summary>The spawner that placed it, which takes it back when it is used up.</summary>
    public BlobSpawner m_Spawner;

    public override Type ItemType => Type.Blob;

    // Thrown into a cannon: used up.
    protected override void OnThrown()
    {
        if (m_Spawner != null) m_Spawner.Recycle(this);
    }

    /// <summary>Makes a used blob like one fresh from its template, hidden, with a new identity.</summary>
    public void ResetForReuse(Vector3 position)
    {
        var t = transform;
        t.DOKill();
        m_Model.DOKill();
        gameObject.SetActive(false);
        t.SetParent(null, false);
        t.SetPositionAndRotation(position, Quaternion.Identity);
        t.localScale = Vector3.Zero;
        m_Model.localScale = Vector3.One;
        m_Renderer.SetPropertyBlock(null);
        var trigger = GetComponent<Collider>();
        if (trigger != null) trigger.enabled = true;
        GetComponent<KnockOffFall>()?.Stop();
        IsAvailableForPickup = true;
        m_MoveTargetParent = null;
        m_DestinationPoint = default;
        RenewIdentity();
    }

    protected override void Start() => m_PropBlock ??= t_SharedBlock ??= new MaterialPropertyBlock();

    public override void ColorBlob(Color color)
    {
        base.ColorBlob(color);
        ChangeColor(color);
    }

    // Squishes are fire-and-forget: their parts are recyclable, as nothing keeps them.
    public override void PickupSquish()
    {
        base.PickupSquish();
        m_Model.DOKill();
        if (Runtime.Unwatched) return; // squishes only scale the model; the trigger is on the blob itself
        DOTween.Sequence().SetRecyclable()
            .Append(m_Model.DOScale(new Vector3(1.4f, 0.7f, 1.4f), 0.1f).SetEase(m_SquishPickEase).SetRecyclable())
            .Append(m_Model.DOScale(new Vector3(0.7f, 1.3f, 0.7f), 0.1f).SetEase(m_SquishPickEase).SetRecyclable());
    }

    public override void OnHeadSquish()
    {
        base.OnHeadSquish();
        m_Model.DOKill();
        if (Runtime.Unwatched) return;
        DOTween.Sequence().SetRecyclable()
            .Append(m_Model.DOScale(new Vector3(1.2f, 0.8f, 1.2f), 0.2f).SetEase(m_SquishOnHeadEase).SetRecyclable())
            .Append(m_Model.DOScale(new Vector3(0.9f, 1.1f, 0.9f), 0.2f).SetEase(m_SquishOnHeadEase).SetRecyclable())
            .Append(m_Model.DOScale(new Vector3(1.05f, 0.95f, 1.05f), 0.1f).SetEase(m_SquishOnHeadEase).SetRecyclable())
            .Append(m_Model.DOScale(Vector3.One, 0.1f).SetEase(m_SquishOnHeadEase).SetRecyclable());
    }

    public void ChangeColor(Color color)
    {
        m_PropBlock ??= t_SharedBlock ??= new MaterialPropertyBlock();
        m_Renderer.GetPropertyBlock(m_PropBlock);
        m_PropBlock.SetColor("_Color", color);
        m_Renderer.SetPropertyBlock(m_PropBlock);
    }
}
