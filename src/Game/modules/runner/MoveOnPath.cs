/*
 * Start builds a path tween on the target, and finger notices then change that tween's own time
 * scale, not the game's clock. Pause and the two event handlers halt the same tween.
 */
using System.Numerics;
using PaintArena.Engine;

/// <summary>Moves an object through local way-points; everything slows to a fifth while a finger is down.</summary>
public class MoveOnPath : TouchBasedBehaviour
{
    const int LOOP_COUNT = 2000;
    const int PATH_RESOLUTION = 10;
    const float SLOW_TIME_SCALE = 0.2f;

    public Vector3[] wayPoints = Array.Empty<Vector3>();
    public GameObject target;
    public float duration = 1f;
    public Ease ease = Ease.Linear;
    public bool loop;
    public Tween tween;

    protected override void Awake()
    {
        if (target == null) target = gameObject;
    }

    protected override void Start()
    {
        tween = target.transform.DOLocalPath(wayPoints, duration, PathType.Linear, PathMode.Full3D, PATH_RESOLUTION).SetEase(ease);
        if (loop) tween.SetLoops(LOOP_COUNT, LoopType.Restart);
    }

    public override void OnFingerDown(Finger finger)
    {
        // A finger may come down before Start has made the tween. At 0.2 a stretch of 1 s takes 5
        // s.
        if (tween != null) tween.timeScale = SLOW_TIME_SCALE;
    }

    public override void OnFingerUp(Finger finger)
    {
        if (tween != null) tween.timeScale = 1f;
    }

    public void Pause() => tween?.Pause();

    public void OnGameOver(object data) => Pause();

    public void OnStopAnimationsInTrampoline(object data)
    {
        var parent = transform.parent;
        // The notice counts only when it carries this object's parent, so other trampolines'
        // movers keep going.
        if (parent != null && ReferenceEquals(data, parent.gameObject)) Pause();
    }
}
