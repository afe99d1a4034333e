/*
 * Checks the engine log in two places: a file sink that rotates at a size limit, and a hold that
 * keeps a thread's lines back for replay elsewhere. The first test writes real files into a
 * temporary directory of its own and deletes it at the end. The second passes a hold from a worker
 * to the test thread and reads the result through a capture, so the worker must be joined before
 * the hold is replayed.
 */
namespace PaintArena.Engine.Tests.Core;

public class LogFileTests
{
    [Fact]
    public void TheLogFileRotatesAtItsLimitKeepingOneOlderFile()
    {
        string dir = Path.Combine(Path.GetTempPath(), "paintarena-tests", Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "paintarena.log");
        try
        {
            // At 30 characters or more a line, 1000 lines pass the limit several times over, so
            // finding just two files shows that older ones are dropped.
            using (var sink = new FileLogSink(path, 4096))
                for (int i = 0; i < 1000; i++) sink.Write(LogLevel.Info, $"Match {i}: level {i} won in 45.0 s");
            Assert.Equal(new[] { "paintarena.log", "paintarena.log.1" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
            Assert.True(new FileInfo(path).Length <= 4096);
            // The older file gets 128 bytes of slack, more than one of these lines needs.
            Assert.True(new FileInfo(path + ".1").Length <= 4096 + 128);
            Assert.Contains("Match 999:", File.ReadAllText(path));

            // A run that starts on a full-size file moves it aside first.
            File.WriteAllText(path, new string('x', 5000));
            using (var sink = new FileLogSink(path, 4096)) sink.Write(LogLevel.Warning, "next run");
            Assert.StartsWith("xxxx", File.ReadAllText(path + ".1"));
            Assert.Contains("next run", File.ReadAllText(path));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void LinesHeldOnAWorkerAreWrittenInOrderByTheThreadThatReplaysThem()
    {
        using var capture = Log.Capture();
        // Declared outside the worker so that the hold outlives its using scope; ending the scope
        // stops the holding but keeps the lines.
        LogHold held = null;
        int ownAfterHold = 0;
        var worker = new Thread(() =>
        {
            using (held = Log.Hold())
            {
                Log.Warning("first");
                Log.Error("second");
            }
            // The hold ended with its scope: this line is the worker's own again.
            using var after = Log.Capture();
            Log.Info("after");
            ownAfterHold = after.Entries.Count;
        });
        worker.Start();
        worker.Join();

        Assert.Equal(1, ownAfterHold);
        Log.Info("own");
        held.Replay();
        // A second replay must add nothing: the capture still ends with three entries.
        held.Replay();
        Assert.Equal(new[] { (LogLevel.Info, "own"), (LogLevel.Warning, "first"), (LogLevel.Error, "second") }, capture.Entries);
    }
}
