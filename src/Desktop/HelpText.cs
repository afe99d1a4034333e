/*
 * Builds the help text from the usage in LaunchOptions, the controls below and the names in
 * GameBoot.SceneNames, so a scene added to that list appears here without an edit.
 */
using PaintArena.Game.Content;

namespace PaintArena.Desktop;

/// <summary>What <c>paintarena --help</c> prints: the options, the controls and the scene names.</summary>
public static class HelpText
{
    public const string Controls = """
        controls:
          move                drag on the game view (a joystick appears), or WASD / arrow keys
          press a button      left click
          back / pause        Escape: closes a panel, leaves a demo scene, pauses a match (or II)
          fullscreen          F11 or Alt+Enter (borderless; remembered with the window size)
          hidden test menu    hold the left button on a button or panel for five seconds
          quit                close the window, or Quit in the pause menu (progress is saved)
        """;

    /// <summary>
    /// TrimEnd drops any blank end of a block, so the two line breaks after it leave exactly one
    /// empty line between sections.
    /// </summary>
    public static string Full()
        => LaunchOptions.Usage.TrimEnd() + Environment.NewLine + Environment.NewLine
           + Controls.TrimEnd() + Environment.NewLine + Environment.NewLine
           + "scenes (--scene NAME): " + string.Join(", ", GameBoot.SceneNames) + Environment.NewLine
           + Environment.NewLine + "author-time tools: paintarena tool (lists the verbs)";
}
