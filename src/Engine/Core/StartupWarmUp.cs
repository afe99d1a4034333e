using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PaintArena.Engine;

/// <summary>
/// First uses of the runtime's own libraries that a start meets on its way to play, made on a worker
/// thread while the start does other things: the local time zone and the date format of the log's
/// first line (~3 ms), the hash seed of the JSON reader's duplicate-key check, which loads the
/// system's cryptography library (~3 ms), the native inflater the picture check uses, the console and
/// the vector maths of rotations.
/// Each is computed once per process and the same on any thread; nothing here touches a file.
/// </summary>
public static class StartupWarmUp
{
    /// <summary>Runs <paramref name="work"/> on a thread of its own, not the thread pool: starting the
    /// pool costs the calling thread ~2 ms, and the game has no other use for it.</summary>
    public static Task<T> OnWorker<T>(Func<T> work)
        => Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    public static Task OnWorker(Action work)
        => Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>Looks up, by reflection, what the game asks of each class in <paramref name="assemblies"/>
    /// on its first use: its full name (state names), and a behaviour's trigger hooks.
    /// Worth it in a natively compiled build: there a class's first reflection builds its metadata
    /// objects, kilobytes that a class first met in play allocates in that frame.</summary>
    public static Task ReflectionInBackground(params System.Reflection.Assembly[] assemblies) => OnWorker(() =>
    {
        // The runtime keeps a class's metadata objects only while something refers to them.
        var kept = new List<Type>();
        foreach (var assembly in assemblies)
            foreach (var t in assembly.GetTypes())
            {
                kept.Add(t);
                _ = t.FullName;
                if (!t.IsAbstract && !t.ContainsGenericParameters && t.IsSubclassOf(typeof(Behaviour))) TriggerListeners.Overrides(t);
            }
        s_Reflected = kept;
    });

    static List<Type> s_Reflected;

    public static Task InBackground() => OnWorker(static () =>
    {
        try
        {
            Span<char> stamp = stackalloc char[32];
            DateTime.Now.TryFormat(stamp, out _, "yyyy-MM-dd HH:mm:ss.fff");

            // Objects of more than a few keys are checked through a hashed set.
            var wide = new System.Text.StringBuilder("{");
            for (int i = 0; i < 40; i++) wide.Append(i == 0 ? "" : ",").Append("\"k").Append(i).Append("\":").Append(i);
            JsonNode.Parse(wide.Append('}').ToString(), null, new JsonDocumentOptions { AllowDuplicateProperties = false });

            // zlib's empty stream.
            using var z = new ZLibStream(new MemoryStream([0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]), CompressionMode.Decompress);
            z.ReadByte();

            // The console's writer and its encoding (~1.5 ms at the summary line); nothing is written.
            _ = Console.Out;

            // Rotations from angles: the vectorised sine and cosine under them is compiled at first use
            // on a processor with wider vectors than the precompiled code assumes (~2 ms in the first scene).
            _ = System.Numerics.Quaternion.CreateFromYawPitchRoll(0.5f, 0.25f, 0.125f);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException)
        {
            // Only a head start is lost.
        }
    });
}
