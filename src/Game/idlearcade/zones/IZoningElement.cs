using PaintArena.Engine;

/// <summary>One level marker of a zoning strip.</summary>
public abstract class IZoningElement : Behaviour
{
    public abstract void Init(int levelNumber);
    public abstract void Inactive();
    public abstract void Highlight();
    public abstract void Active();
}
