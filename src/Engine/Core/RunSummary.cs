/*
 * Builds a one-line report of name=value fields in the order the names were first set. Values are
 * kept as functions and run only when Line is called, so a field can show the state at that
 * moment.
 */
using System.Globalization;
using System.Text;

namespace PaintArena.Engine;

/// <summary>Named values reported in the host's closing "summary:" line. Later additions of a
/// name replace the earlier value but keep its place.</summary>
public sealed class RunSummary
{
    readonly List<string> m_Order = new();
    readonly Dictionary<string, Func<string>> m_Fields = new();

    public void Set(string name, Func<string> value)
    {
        // Space and '=' separate the fields in the line, so a name may hold neither.
        if (name.Contains(' ') || name.Contains('=')) throw new ArgumentException($"Bad summary field name '{name}'.");
        if (!m_Fields.ContainsKey(name)) m_Order.Add(name);
        m_Fields[name] = value;
    }

    public void Set(string name, double value) => Set(name, () => Format(value));
    public void Set(string name, long value) => Set(name, () => value.ToString(CultureInfo.InvariantCulture));

    public static string Format(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>"summary: a=1 b=2"</summary>
    public string Line()
    {
        var sb = new StringBuilder("summary:");
        foreach (var name in m_Order)
        {
            string v;
            // A value that throws is reported as its exception type, and the remaining fields are
            // still written.
            try { v = m_Fields[name]() ?? ""; }
            catch (Exception e) { v = "error:" + e.GetType().Name; }
            sb.Append(' ').Append(name).Append('=').Append(v.Replace(' ', '_'));
        }
        return sb.ToString();
    }
}
