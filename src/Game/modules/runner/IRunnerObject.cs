using PaintArena.Engine;

/// <summary>Something on the track the runner reacts to when it touches it.</summary>
public abstract class IRunnerObject : Behaviour
{
    public abstract void HandleInteraction(RunnerPlayerController runnerPlayerController);
}

/// <summary>Throws the runner forward and up.</summary>
public class RunnerObjectJumper : IRunnerObject
{
    public override void HandleInteraction(RunnerPlayerController player) => player.Jump();
}
