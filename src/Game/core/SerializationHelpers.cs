using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>A map stored as two parallel lists, <see cref="keyData"/> and <see cref="valueData"/>.</summary>
public class SerializedDictionary<TKey, TValue> : Dictionary<TKey, TValue>
{
    public List<TKey> keyData = new();
    public List<TValue> valueData = new();

    public void OnBeforeSerialize()
    {
        keyData.Clear();
        valueData.Clear();
        foreach (var kv in this)
        {
            keyData.Add(kv.Key);
            valueData.Add(kv.Value);
        }
    }

    /// <summary>Refills the map pair by pair up to the shorter list; a repeated key keeps the later value.</summary>
    public void OnAfterDeserialize()
    {
        Clear();
        int n = Math.Min(keyData.Count, valueData.Count);
        for (int i = 0; i < n; i++) this[keyData[i]] = valueData[i];
    }
}

public class ReorderableList<T>
{
    public List<T> List = new();
}

public class SimpleReorderableList : ReorderableList<string> { }

public class ReorderableEventList : ReorderableList<EventDelegate> { }

/// <summary>A configuration asset holding a list of sprites (named pictures).</summary>
public class SpriteListObject
{
    public List<string> Sprites = new();
}

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DReadOnlyAttribute : Attribute { }

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class EDFlagAttribute : Attribute { }

public static class Logger
{
    public static void Log() => PaintArena.Engine.Log.Info("Test");
}
