using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

/// <summary>Runs along the spline, moved by the game rather than by physics.</summary>
[StateFor(typeof(RunnerPlayerController))]
public class RunnerPlayerMove : IState
{
    RunnerPlayerController m_Controller;
    /// <summary>The player's place on the spline, 0 to 1.</summary>
    public double m_CurrentPercent;

    RunnerPlayerController Controller => m_Controller ??= SO<RunnerPlayerController>();

    public override void OnStateEnter()
    {
        Controller.RB.isKinematic = true;
        m_CurrentPercent = Controller.Spline.Project(Controller.RB.position, 0.0, 1.0);
    }

    public override void OnUpdate()
    {
        var c = Controller;
        var spline = c.Spline;
        m_CurrentPercent = spline.Travel(m_CurrentPercent, MathF.Abs(c.MoveSpeed) * Time.deltaTime, Spline.Direction.Forward);
        var sample = spline.Evaluate(m_CurrentPercent);
        c.RB.MoveRotation(Quaternion.FromToRotation(Vector3.UnitZ, sample.forward));
        c.RB.MovePosition(sample.position + c.PositionOffset);
    }
}

/// <summary>One push forward and up, then the player flies under physics.</summary>
[StateFor(typeof(RunnerPlayerController))]
public class RunnerPlayerJumpForward : IState
{
    RunnerPlayerController m_Controller;

    RunnerPlayerController Controller => m_Controller ??= SO<RunnerPlayerController>();

    public override void OnUpdate()
    {
        var c = Controller;
        c.RB.isKinematic = false;
        c.RB.AddForce((c.RB.transform.forward + c.JumpDirection) * c.JumpForce * Time.deltaTime);
        c.ChangeState<RunnerPlayerIdleScan>();
    }
}

/// <summary>In the air: back to running once the player has been up a while and stands on ground.</summary>
[StateFor(typeof(RunnerPlayerController))]
public class RunnerPlayerIdleScan : IState
{
    RunnerPlayerController m_Controller;

    RunnerPlayerController Controller => m_Controller ??= SO<RunnerPlayerController>();

    public override void OnUpdate()
    {
        var c = Controller;
        if (c.TimeInCurrentState > c.IdleScanGroundAfter && c.IsTouchingGround) c.ChangeState<RunnerPlayerMove>();
    }
}

static class RunnerPlayerStateDeclarations
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Declare()
        => StateRegistry.Declare(typeof(RunnerPlayerMove), typeof(RunnerPlayerJumpForward), typeof(RunnerPlayerIdleScan));
}
