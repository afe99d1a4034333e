/*
 * Supplies the scene pieces for the physics tests: Make builds an object with one collider and can
 * then add a body, Steps advances the runtime, and TriggerLog keeps notices as text in the order
 * they arrive, such as "enter ball".
 */
using System.Numerics;

namespace PaintArena.Engine.Tests.Physics;

/// <summary>Records the trigger notices an object receives.</summary>
public sealed class TriggerLog : Behaviour
{
    public readonly List<string> Events = new();
    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.name);
}

internal static class Make
{
    public static GameObject Box(string name, Vector3 pos, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        // The position is set before the collider is added, so the collider never exists at the
        // default place.
        go.transform.position = pos;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return go;
    }

    public static GameObject Sphere(string name, Vector3 pos, float radius, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = pos;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Gravity is off unless asked for, so a body given a velocity keeps a straight path that a
    /// test can compute.
    /// </summary>
    public static Rigidbody Body(GameObject go, bool kinematic = false, bool gravity = false)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.useGravity = gravity;
        return rb;
    }

    /// <summary>Runs fixed steps exactly (one frame of 0.02 s each).</summary>
    public static void Steps(this TestRuntime rt, int steps) => rt.Step(steps, 0.02f);
}
