using StbImageSharp;

namespace PaintArena.Desktop.Tests;

public class RenderSmokeTests
{
    /// <summary>The check scene: sky above, a red cube in the middle, a green ball on the +X side
    /// (the right, in the left-handed world), a yellow bar of the interface at the bottom.</summary>
    /// Run at two window sizes of the same shape: the scene and the interface scale with the window.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    public void The_check_scene_draws_its_cube_ball_sky_and_interface_where_they_belong(int width, int height)
    {
        if (!DesktopRun.HasXvfb)
        {
            Console.WriteLine("skipped: xvfb-run is not installed (apt-get install -y xvfb)");
            return;
        }
        string dir = DesktopRun.TempDir();
        string shot = Path.Combine(dir, "check.png");
        var r = DesktopRun.Run(true, 120, "--scene", "RenderCheck", "--size", $"{width}x{height}", "--frames", "120", "--screenshot", shot, "--data-dir", dir);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.True(File.Exists(shot), "no screenshot written\n" + r.Output);

        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((width, height), (img.Width, img.Height));
        // Places are given on the 540 x 960 picture and scaled to this one.
        (int r, int g, int b) At(int x, int y)
        {
            x = x * width / 540; y = y * height / 960;
            int i = (y * img.Width + x) * 3;
            return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
        }
        void Expect(string what, int x, int y, Func<(int r, int g, int b), bool> ok)
        {
            var c = At(x, y);
            Assert.True(ok(c), $"{what} at ({x}, {y}) is rgb{c}");
        }

        Expect("sky", 270, 30, c => c.b > 200 && c.b > c.r + 40);
        Expect("red cube (front face)", 270, 560, c => c.r > 150 && c.g < 70 && c.b < 70);
        Expect("red cube (top face, lit brighter)", 270, 410, c => c.r > At(270, 560).r && c.g < 90);
        Expect("green ball on the right", 440, 670, c => c.g > 120 && c.g > c.r + 50 && c.g > c.b + 50);
        Expect("nothing green on the left", 100, 670, c => !(c.g > 120 && c.r < 80));
        Expect("yellow bar of the interface", 80, 880, c => c.r > 200 && c.g > 170 && c.b < 90);
    }
}
