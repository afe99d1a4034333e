using PaintArena.Engine;

/// <summary>Marks the object that holds a built layout, and names the asset that built it.</summary>
public class BlueprintParent : Behaviour
{
    public BlueprintSO BlueprintSO;
}

/// <summary>Marks an object whose pose is read back into its layout.</summary>
public class BlueprintPlaceholder : Behaviour
{
}

/// <summary>Holds the layout asset an author works on in a scene.</summary>
public class BlueprintGenerator : Behaviour
{
    public BlueprintSO m_BluePrint;
}
