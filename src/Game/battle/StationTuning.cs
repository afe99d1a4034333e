/// <summary>How the cannon stations look and break; how they shoot is in the battle values
/// (<see cref="BattleSettings"/>, assets/levels/battle.json).</summary>
public sealed class StationTuning
{
    public float BreakForce = 400f;
    /// <summary>World height shots leave the nozzle at: just above the voxels' tops.</summary>
    public float NozzleHeight = 0.3f;
}
