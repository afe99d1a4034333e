/*
 * Exercises a strip of numbered level markers with a progress fill, and a pulsing marker on its
 * own. Strip builds the canvas inactive, each strip test activates it, and ZonesRig then supplies
 * the level and steps the frames. LookOf reduces a marker's three child objects to one word, which
 * the tests compare before and after the fill has run.
 */
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.IdleArcade;

public class ZoningStripTests
{
    static GameObject Look(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>A strip of <paramref name="markers"/> numbered markers, built asleep and woken by the caller.</summary>
    static ZoningHandler Strip(ZonesRig rig, int markers, out List<ZoningElement> elements)
    {
        var canvas = UIFactory.CreateCanvas("Strip");
        // Deactivating comes before AddComponent, so the handler does not wake with no progress
        // image and an empty marker list.
        canvas.gameObject.SetActive(false);
        var strip = canvas.gameObject.AddComponent<ZoningHandler>();
        strip.m_ProgressionImage = UIFactory.CreateFilledImage("Progress", canvas.transform, Color.white, new Vector2(400, 20));
        elements = new List<ZoningElement>();
        for (int i = 0; i < markers; i++)
        {
            var marker = UIFactory.CreateRect("Marker" + i, canvas.transform).gameObject.AddComponent<ZoningElement>();
            marker.m_Inactive = Look("Inactive", marker.transform);
            marker.m_Active = Look("Active", marker.transform);
            marker.m_Highlight = Look("Highlight", marker.transform);
            marker.m_LevelNumber = UIFactory.CreateText("Number", marker.transform, "");
            strip.m_ZoningElements.Add(marker);
            // Both lists get the markers in the same order, so index i in a test is index i in the
            // strip.
            elements.Add(marker);
        }
        return strip;
    }

    /// <summary>
    /// Highlight wins over active, and m_Inactive is not read: a marker with its inactive and
    /// active looks both on reports "active".
    /// </summary>
    static string LookOf(ZoningElement e)
        => e.m_Highlight.activeSelf ? "highlight" : e.m_Active.activeSelf ? "active" : "inactive";

    /// <summary>
    /// Five markers leave four gaps, so the target is next / 4 and the start is one gap less, but
    /// not below 0. Level 7 sits at index 1 of 6 to 10: the fill runs from 0 to 0.25. Level 6 sits
    /// at index 0 and has nothing to fill.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { "6", "7", "8", "9", "10" }, 1, 0f, 0.25f)]
    [InlineData(5, new[] { "1", "2", "3", "4", "5" }, 4, 0.75f, 1f)]
    [InlineData(6, new[] { "6", "7", "8", "9", "10" }, 0, 0f, 0f)]
    public void The_strip_shows_the_band_of_the_current_level_and_fills_up_to_it(int level, string[] numbers, int next,
        float startFill, float target)
    {
        using var rig = new ZonesRig(level: level);
        var strip = Strip(rig, 5, out var markers);
        strip.gameObject.SetActive(true);

        Assert.Equal(numbers, markers.Select(m => m.m_LevelNumber.text));
        Assert.Same(markers[next], strip.NextZoningElement);
        Assert.Equal(startFill, strip.m_ProgressionImage.fillAmount, 4);
        for (int i = 0; i < 5; i++)
            Assert.Equal(i < next ? "active" : "inactive", LookOf(markers[i]));

        // A quarter at 0.3 per second takes 0.83 s, 50 frames of 1/60 s; no fill to make ends on the first frame.
        bool fills = target > startFill;
        // 48 frames bring the fill to 0.24 of the 0.25 it needs, just short; the 4 frames below
        // take it past frame 50.
        rig.Step(fills ? 48 : 1);
        Assert.Equal(fills, !strip.FillDone);
        Assert.Equal(fills ? "inactive" : "highlight", LookOf(markers[next]));
        rig.Step(4);
        Assert.True(strip.FillDone, $"fill {strip.m_ProgressionImage.fillAmount}");
        Assert.Equal(target, strip.m_ProgressionImage.fillAmount, 4);
        Assert.Equal("highlight", LookOf(markers[next]));
    }

    [Fact]
    public void A_strip_without_a_marker_for_the_current_level_fills_and_points_at_nothing()
    {
        // Level 5 belongs at index 4, and three markers end at index 2, so the strip has no next
        // marker and all three count as passed.
        using var rig = new ZonesRig(level: 5);
        var strip = Strip(rig, 3, out var markers);
        strip.gameObject.SetActive(true);
        rig.Step(60);
        Assert.Null(strip.NextZoningElement);
        Assert.True(strip.FillDone);
        Assert.All(markers, m => Assert.Equal("active", LookOf(m)));
    }

    [Fact]
    public void A_pulsing_marker_keeps_its_inactive_look_when_done_and_pulses_only_when_highlighted()
    {
        using var rig = new ZonesRig();
        var go = new GameObject("Marker");
        var marker = go.AddComponent<TenStepZoningElement>();
        marker.m_Inactive = Look("Inactive", go.transform);
        marker.m_Active = Look("Active", go.transform);
        marker.m_Highlight = Look("Highlight", go.transform);

        marker.Init(3);
        marker.Active();
        Assert.True(marker.m_Inactive.activeSelf && marker.m_Active.activeSelf && !marker.m_Highlight.activeSelf);
        // Ten frames without a highlight must leave the scale untouched; the same ten frames after
        // Highlight must change it.
        rig.Step(10);
        Assert.False(marker.IsPulsing);
        Assert.Equal(Vector3.One, go.transform.localScale);

        marker.Highlight();
        rig.Step(10);
        Assert.True(marker.IsPulsing);
        Assert.True(marker.m_Highlight.activeSelf);
        Assert.NotEqual(Vector3.One, go.transform.localScale);

        // Init has to undo a pulse in progress, scale included, or a reused marker would keep the
        // size it was caught at.
        marker.Init(3);
        Assert.False(marker.IsPulsing);
        Assert.Equal(Vector3.One, go.transform.localScale);
    }
}
