using PaintArena.Engine;

/// <summary>Told the current level and its marker whenever a zoning strip is set up.</summary>
public abstract class IZoningCustomHandler : Behaviour
{
    public abstract void Init(int currentLevelNumber, IZoningElement nextZoningElement);
}
