/*
 * Runs autoplayed matches headless and checks which sound bindings reach the audio backend.
 * Listener takes the device's place: it records each clip and passes playback on to a
 * SilentAudioBackend, and Sounds() turns the clips back into bindings. The test first lets the
 * player's side win, then clears the record and forces a loss on the following level, so that the
 * two sets of sounds are judged apart.
 */
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Battle;

public class BattleSoundTests
{
    /// <summary>Which sound bindings reach the device, told apart by their clips.</summary>
    sealed class Listener : IAudioBackend
    {
        readonly SilentAudioBackend m_Inner = new();
        public readonly List<AudioClip> Played = new();
        public bool IsAvailable => true;
        public int Play(AudioClip clip, float volume, bool loop) { Played.Add(clip); return m_Inner.Play(clip, volume, loop); }
        public void Stop(int voice) => m_Inner.Stop(voice);
        public bool IsPlaying(int voice) => m_Inner.IsPlaying(voice);
        public void SetVolume(int voice, float volume) { }
        public void SetLoop(int voice, bool loop) => m_Inner.SetLoop(voice, loop);
        public void Update(float dt) => m_Inner.Update(dt);
        public void Dispose() { }

        /// <summary>
        /// Clips are looked up in the SoundManager's configuration, so two bindings that share a
        /// clip would both count as heard.
        /// </summary>
        public HashSet<Bindings.Sounds> Sounds()
            => SoundManager.Instance.audioConfiguration.Where(c => Played.Contains(c.audioClip)).Select(c => c.sound).ToHashSet();
    }

    [Fact]
    public void Every_sound_binding_is_played_by_its_event_in_a_real_match()
    {
        int winner = -1;
        void OnEnd(int id) => winner = id;
        using var test = new TestRuntime(seed: 11);
        var rt = test.Runtime;
        var listener = new Listener();
        GameManager.OnLevelCompleteEvent += OnEnd;
        Play.PlayFixture.InstallBattleTemplates();
        try
        {
            GameBoot.Start(rt, new BootOptions { Headless = true, Autoplay = true, Scene = SceneContent.Battle, Levels = 3 });
            rt.GetSystem<AudioSystem>().SetBackend(listener);
            // At most 18,000 steps, or 300 simulated seconds. If nobody wins by then, winner is
            // still -1 and the next assertion fails instead of the test hanging.
            for (int f = 0; f < 60 * 300 && winner < 0; f++) rt.Step(1f / 60f);
            Assert.Equal(0, winner);
            // The tap to play clicked; play picked, shot and repainted; the win broke the rival's station.
            var heard = listener.Sounds();
            foreach (var s in new[] { Bindings.Sounds.Click, Bindings.Sounds.BlobPick, Bindings.Sounds.Shot, Bindings.Sounds.VoxelSplash,
                         Bindings.Sounds.StationBreak, Bindings.Sounds.Win })
                Assert.Contains(s, heard);
            Assert.DoesNotContain(Bindings.Sounds.Lose, heard);

            // The next level, lost at once: the loss sounds and the player's own station breaks.
            for (int f = 0; f < 60 * 20 && GameManager.Current?.HasEnded != false; f++) rt.Step(1f / 60f);
            rt.Run(120); // past the start screen
            var gm = GameManager.Current;
            Assert.False(gm.HasEnded);
            listener.Played.Clear();
            // First is read anew on each pass, because a converted voxel leaves its old group's
            // list.
            var groups = gm.m_CanvasCreator.CreatedGroups;
            while (!gm.HasEnded) groups[0].ActiveVoxels.First.ConvertVoxel(1, groups[1].ActiveColor, groups[1]);
            rt.Step(1f / 60f);
            heard = listener.Sounds();
            Assert.Contains(Bindings.Sounds.Lose, heard);
            Assert.Contains(Bindings.Sounds.StationBreak, heard);
            Assert.DoesNotContain(Bindings.Sounds.Win, heard);
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test.
            GameManager.OnLevelCompleteEvent -= OnEnd;
        }
    }
}
