/*
 * Plays one seeded headless match and checks that `AICannonZone.Aim` gives the same result from
 * remembered angles as from none. `LookTwice` aims a rival, calls `ForgetSeen`, aims again and
 * compares the two. The frame loop calls it every 15 frames, and it runs twice more after voxels
 * and a station are moved by hand. Counters make the test fail if too few comparisons were made,
 * or too few while voxels were hopping.
 */
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Play;

public class RivalAimTests
{
    /// <summary>
    /// Comparing raw bits makes even a last-digit rounding difference fail, with no tolerance to
    /// hide it.
    /// </summary>
    static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>A rival remembers the angle of every voxel it looked at; voxels hop and change hands
    /// meanwhile. What it aims at must be exactly what a first look at the same arena gives.</summary>
    [Fact]
    public void ARivalAimingFromWhatItSawBeforeAimsExactlyAsAFirstLookWould()
    {
        var dataPath = Path.Combine(Path.GetTempPath(), "paintarena-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using var rt = new Runtime(new RuntimeOptions { DataPath = dataPath, Seed = 11 });
            PlayFixture.InstallBattleTemplates();
            GameBoot.Start(rt, new BootOptions { Headless = true, Autoplay = true, Level = 13, Levels = 1 });
            for (int f = 0; f < 600 && EngineObject.FindObjectOfType<AICannonZone>() == null; f++) rt.Step(1f / 60f);
            var rivals = EngineObject.FindObjectsOfType<AICannonZone>().Where(r => r.m_Aim > 0f).ToArray();
            Assert.NotEmpty(rivals);
            int looks = 0, looksWhileHopping = 0;
            void LookTwice()
            {
                foreach (var rival in rivals)
                {
                    rival.Aim();
                    var remembered = (Bits(rival.SwingCentre), Bits(rival.MaxAngleDeflection));
                    // The second `Aim` starts with nothing remembered; what it sees is what the
                    // next round's first `Aim` can draw on.
                    rival.ForgetSeen();
                    rival.Aim();
                    Assert.Equal((Bits(rival.SwingCentre), Bits(rival.MaxAngleDeflection)), remembered);
                    looks++;
                    if (rt.GetSystem<VoxelHops>().Running > 0) looksWhileHopping++;
                }
            }
            // 2,400 frames are 40 seconds of play; a look every 15th frame gives 160 per rival, so
            // one rival is enough to pass 100.
            for (int f = 0; f < 60 * 40; f++)
            {
                rt.Step(1f / 60f);
                if (f % 15 == 0) LookTwice();
            }
            Assert.True(looks > 100, $"only {looks} looks");
            Assert.True(looksWhileHopping > 20, $"only {looksWhileHopping} looks while voxels hopped");

            // Voxels that stand elsewhere, and a station that turns, are seen anew.
            var arena = GameManager.Current.m_CanvasCreator.CreatedVoxels;
            for (int i = 0; i < arena.Count; i += 3) arena[i].transform.position += new System.Numerics.Vector3(3f, 0f, -2f);
            LookTwice();
            rivals[0].transform.rotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, 0.2f);
            LookTwice();
        }
        finally
        {
            try { Directory.Delete(dataPath, true); } catch (IOException) { }
        }
    }
}
