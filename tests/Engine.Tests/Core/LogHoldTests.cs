/*
 * Checks that lines logged under a hold stay away from sinks and captures until the hold is
 * replayed, and that a thread cannot nest holds. A list-backed sink is registered with the shared
 * log and removed in a finally block, so it sees lines from concurrent tests too. The assertions
 * on it therefore look for this test's own texts instead of comparing the whole list.
 */
namespace PaintArena.Engine.Tests.Core;

public class LogHoldTests
{
    sealed class ListSink : ILogSink
    {
        readonly List<string> m_Lines = new();
        public void Write(LogLevel level, string message) { lock (m_Lines) m_Lines.Add(level + " " + message); }
        // Other tests log through every sink while this one runs: read a copy.
        public string[] Lines { get { lock (m_Lines) return m_Lines.ToArray(); } }
    }

    [Fact]
    public void A_workers_held_lines_reach_no_sink_until_they_are_replayed_in_order_on_the_taking_thread()
    {
        var sink = new ListSink();
        Log.AddSink(sink);
        try
        {
            using var capture = Log.Capture();
            LogHold hold = null;
            var worker = new Thread(() =>
            {
                hold = Log.Hold();
                using (hold)
                {
                    Log.Warning("held-one");
                    Log.Error("held-two\u0001");
                }
                Log.Info("after-the-hold");
            });
            worker.Start();
            worker.Join();

            Assert.DoesNotContain(sink.Lines, l => l.Contains("held-"));
            Assert.Contains("Info after-the-hold", sink.Lines);
            // Still empty although the worker logged after its hold: a capture takes lines from
            // its own thread, not the worker's.
            Assert.Empty(capture.Entries);

            hold.Replay();
            hold.Replay();
            Assert.Equal(new[] { "Warning held-one", "Error held-two\\u0001" }, sink.Lines.Where(l => l.Contains("held-")));
            Assert.Equal(new[] { "held-one", "held-two\\u0001" }, capture.Lines);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void A_thread_holds_its_log_once_at_a_time()
    {
        using (Log.Hold())
            Assert.Throws<InvalidOperationException>(() => Log.Hold());
        // Holding again succeeds once the first hold is disposed, so the refused attempt left
        // nothing behind.
        using (Log.Hold()) { }
    }
}
