/*
 * Puts each listed sound recipe through the same limits on name, length, loudness and ending; a
 * further recipe needs only a row in Recipes.
 */
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.Services;

public class SoundRecipeTests
{
    /// <summary>
    /// Rows hold factories, not finished clips, so the test can build a sound twice and compare the
    /// samples.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>> Recipes => new()
    {
        { "pop", () => SoundRecipes.Pop() }, { "splash", SoundRecipes.Splash }, { "shot", SoundRecipes.Shot },
        { "coin", SoundRecipes.Coin }, { "click", SoundRecipes.Click }, { "thud", SoundRecipes.Thud },
        { "fanfare", SoundRecipes.Fanfare }, { "lowtone", SoundRecipes.LowTone },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void The_games_sounds_are_short_audible_unclipped_and_end_without_a_click(string name, Func<AudioClip> make)
    {
        var clip = make();
        Assert.Equal(name, clip.name);
        Assert.InRange(clip.length, 0.02f, 1.5f);
        // The peak must reach 0.1 to be audible and stay within 1, the full scale, beyond which
        // samples would clip.
        Assert.InRange(clip.data.Max(MathF.Abs), 0.1f, 1f);
        Assert.True(MathF.Abs(clip.data[^1]) < 0.01f, "the clip ends on a jump");
        Assert.Equal(clip.data, make().data); // the same every time
    }
}
