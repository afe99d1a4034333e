/*
 * Gathers per-frame timings and publishes their averages through the run summary. Each frame the
 * caller passes a Begin timestamp to Stepped and another to Rendered, then calls FrameShown after
 * the swap. The first two only park their values in the m_Current fields; FrameShown adds them to
 * the totals once the warm-up is over.
 */
using System.Diagnostics;
using PaintArena.Engine;

namespace PaintArena.Desktop;

/// <summary>
/// Frame timing of a windowed run, reported in the summary line after a warm-up: frames per
/// second; cpu_ms, the game's step plus building the frame, without the time inside OpenGL
/// calls (gl_ms, where software OpenGL does its vertex work); present_ms, the swap.
/// </summary>
public sealed class FrameStats
{
    /// <summary>
    /// Frames numbered up to and including 30 are left out of the totals.
    /// </summary>
    const int WarmUp = 30;
    long m_FirstFrame, m_LastFrame;
    int m_Frames;
    double m_StepMs, m_RenderMs, m_PresentMs, m_DriverMs;
    long m_DrawCalls;
    int m_CurrentDrawCalls;
    /// <summary>
    /// Holds one entry per counted frame, because a percentile cannot be worked out from a running
    /// sum.
    /// </summary>
    readonly List<double> m_Cpu = new(4096);
    double m_CurrentStep, m_CurrentRender, m_CurrentDriver;
    long m_PresentStart;

    /// <summary>
    /// Registers callbacks rather than values, so each figure is computed from the totals at the
    /// time it is asked for.
    /// </summary>
    public void Install(Runtime runtime)
    {
        runtime.Summary.Set("fps", () => RunSummary.Format(Fps));
        runtime.Summary.Set("cpu_ms", () => RunSummary.Format(m_Frames > 0 ? (m_StepMs + m_RenderMs - m_DriverMs) / m_Frames : 0));
        runtime.Summary.Set("cpu_ms_p95", () => RunSummary.Format(Percentile(0.95)));
        runtime.Summary.Set("step_ms", () => RunSummary.Format(m_Frames > 0 ? m_StepMs / m_Frames : 0));
        runtime.Summary.Set("render_ms", () => RunSummary.Format(m_Frames > 0 ? m_RenderMs / m_Frames : 0));
        runtime.Summary.Set("mesh_draw_calls", () => RunSummary.Format(m_Frames > 0 ? (double)m_DrawCalls / m_Frames : 0));
        runtime.Summary.Set("gl_ms", () => RunSummary.Format(m_Frames > 0 ? m_DriverMs / m_Frames : 0));
        runtime.Summary.Set("present_ms", () => RunSummary.Format(m_Frames > 0 ? m_PresentMs / m_Frames : 0));
    }

    /// <summary>
    /// Timestamps mark frame ends, so n frames span n - 1 intervals: 61 frames over one second give
    /// 60.
    /// </summary>
    public double Fps => m_Frames > 1 ? (m_Frames - 1) / Stopwatch.GetElapsedTime(m_FirstFrame, m_LastFrame).TotalSeconds : 0;

    public long Begin() => Stopwatch.GetTimestamp();
    public void Stepped(long since) => m_CurrentStep = Stopwatch.GetElapsedTime(since).TotalMilliseconds;
    public void Rendered(long since)
    {
        m_CurrentRender = Stopwatch.GetElapsedTime(since).TotalMilliseconds;
        // Taking the driver time also restarts its count, so this has to happen in warm-up frames
        // too, or their time would spill into the first counted one.
        m_CurrentDriver = DriverClock.TakeMilliseconds();
        m_CurrentDrawCalls = DriverClock.drawCalls;
        DriverClock.drawCalls = 0;
        m_PresentStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Call after the frame is shown.</summary>
    public void FrameShown(int frame)
    {
        long now = Stopwatch.GetTimestamp();
        if (frame <= WarmUp) return;
        if (m_Frames == 0) m_FirstFrame = now;
        m_LastFrame = now;
        m_Frames++;
        m_StepMs += m_CurrentStep;
        m_RenderMs += m_CurrentRender;
        m_DriverMs += m_CurrentDriver;
        m_DrawCalls += m_CurrentDrawCalls;
        m_PresentMs += Stopwatch.GetElapsedTime(m_PresentStart, now).TotalMilliseconds;
        // Driver time is already part of the measured time, hence the subtraction: step 4, render
        // 6 and driver 3 give 7.
        m_Cpu.Add(m_CurrentStep + m_CurrentRender - m_CurrentDriver);
    }

    /// <summary>
    /// Sorts a copy and picks by rank without interpolating. Ten samples at 0.95 give index 9, the
    /// largest; the Min keeps p = 1 inside the array.
    /// </summary>
    double Percentile(double p)
    {
        if (m_Cpu.Count == 0) return 0;
        var sorted = m_Cpu.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }
}
