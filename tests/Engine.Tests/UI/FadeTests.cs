using System.Numerics;
using Broadside.Engine.UI;

namespace Broadside.Engine.Tests.UI;

public sealed class FadeTests : UiFixture
{
    private Image Bar() => Element("Bar", Canvas, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), Vector2.Zero, typeof(Image)).GetComponent<Image>()!;

    /// <summary>Alpha after each frame of a 0.1 s fade (5 frames of 0.02 s) from the alpha the fade starts at.</summary>
    private List<float> Frames(Image bar, int frames)
    {
        var seen = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            seen.Add(bar.color.A);
        }
        return seen;
    }

    // A fade begun again, after one ran out, mid-way through another, or after its object was switched off and on,
    // runs as a first one does: from the alpha it starts at, to the target over its seconds, and then stops.
    [Theory]
    [InlineData("after an earlier fade")]
    [InlineData("mid-way through another")]
    [InlineData("after its object was off")]
    public void A_fade_begun_again_runs_its_whole_course_from_where_it_starts(string when)
    {
        var bar = Bar();
        bar.CrossFadeAlpha(1f, 0f, true);
        bar.CrossFadeAlpha(0f, 0.1f, false);
        Host.Step(when == "mid-way through another" ? 2 : 8);
        if (when == "after its object was off")
        {
            bar.SceneObject.SetActive(false);
            bar.SceneObject.SetActive(true);
        }
        float from = bar.color.A;
        bar.CrossFadeAlpha(1f, 0.1f, false);
        var seen = Frames(bar, 8);
        var expected = Enumerable.Range(1, 8).Select(i => from + (1f - from) * Math.Min(i / 5f, 1f)).ToList();
        Assert.Equal(expected, seen, (a, b) => MathF.Abs(a - b) < 1e-4f);
        bar.color = bar.color with { A = 0.5f };
        Host.Step(3);
        Assert.True(bar.color.A == 0.5f, "a finished fade went on writing the alpha");
        Assert.Equal(0, Host.Runtime.ActiveRoutineCount);
    }

    // A fade ends with the routines of its graphic: switched off, its routines stopped or destroyed, the alpha stays
    // where the last frame put it, and the fade no longer counts as a routine.
    [Theory]
    [InlineData("object switched off")]
    [InlineData("routines stopped")]
    [InlineData("graphic destroyed")]
    public void A_fade_ends_with_the_routines_of_its_graphic(string how)
    {
        var bar = Bar();
        int before = Host.Runtime.ActiveRoutineCount;
        bar.CrossFadeAlpha(0f, 0.1f, false);
        Host.RunFor(0.04);
        Assert.True(before + 1 == Host.Runtime.ActiveRoutineCount, "a fade under way does not count as a routine");
        float at = bar.color.A;
        Assert.Equal(0.6f, at, 1e-4f);
        switch (how)
        {
            case "object switched off":
                bar.SceneObject.SetActive(false);
                break;
            case "routines stopped":
                bar.StopAllRoutines();
                break;
            default:
                EngineObject.DestroyImmediate(bar);
                break;
        }
        Host.RunFor(0.1);
        Assert.True(bar.color.A == at, $"the fade went on after its graphic's routines ended: {bar.color.A}");
        Assert.Equal(before, Host.Runtime.ActiveRoutineCount);
    }

    // A fade over a duration that is not a number ends the fade under way and leaves the alpha where it was.
    [Fact]
    public void A_fade_over_no_number_of_seconds_stops_the_one_under_way_and_changes_nothing()
    {
        var bar = Bar();
        bar.CrossFadeAlpha(0f, 0.1f, false);
        Host.RunFor(0.04);
        float at = bar.color.A;
        bar.CrossFadeAlpha(1f, float.NaN, false);
        Host.RunFor(0.1);
        Assert.Equal(at, bar.color.A);
        Assert.Equal(0, Host.Runtime.ActiveRoutineCount);
    }

    // Under a full stop a fade in scaled seconds stands still and one in real seconds runs on; both first move the
    // frame after they begin.
    [Fact]
    public void A_fade_counts_scaled_or_real_seconds_as_told()
    {
        var scaled = Bar();
        var real = Bar();
        try
        {
            Time.TimeScale = 0f;
            scaled.CrossFadeAlpha(0f, 0.1f, false);
            real.CrossFadeAlpha(0f, 0.1f, true);
            Assert.Equal(1f, real.color.A);
            Host.RunFor(0.06);
            Assert.Equal(1f, scaled.color.A);
            Assert.Equal(0.4f, real.color.A, 1e-4f);
            Time.TimeScale = 1f;
            Host.RunFor(0.06);
            Assert.Equal(0.4f, scaled.color.A, 1e-4f);
            Assert.Equal(0f, real.color.A);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }
}
