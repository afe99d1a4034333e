using System.Numerics;
using PaintArena.Engine;

/// <summary>An empty item kind no class derives from.</summary>
public abstract class IBlob : Item { }
