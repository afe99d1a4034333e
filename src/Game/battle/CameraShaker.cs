using PaintArena.Engine;

/// <summary>Shakes a camera's position; a shake asked for while one runs is ignored.</summary>
public sealed class CameraShaker : Behaviour
{
    internal Tween shakeTween;
    readonly object syncLock = new();

    public bool IsShaking => shakeTween != null && shakeTween.IsActive() && !shakeTween.IsComplete();

    public void shake(GameObject cameraObject, float duration, float strength, int vibrato)
    {
        lock (syncLock)
        {
            if (IsShaking) return;
            // The camera's own shake offset composes with whatever places the camera each frame.
            var camera = cameraObject.GetComponent<Camera>();
            shakeTween = camera != null
                ? camera.DOShakePosition(duration, strength, vibrato, 0f, true)
                : cameraObject.transform.DOShakePosition(duration, strength, vibrato, 0f, true);
        }
    }
}

/// <summary>Keeps an object facing the way the main camera looks.</summary>
public sealed class Billboard : Behaviour
{
    internal Transform m_Cam;

    protected override void Start()
    {
        var camera = GameManager.Current?.MainCamera;
        if (camera != null) m_Cam = camera.transform;
    }

    protected override void LateUpdate()
    {
        if (m_Cam == null) return;
        transform.LookAt(transform.position + m_Cam.forward);
    }
}
