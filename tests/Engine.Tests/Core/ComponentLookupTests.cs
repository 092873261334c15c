/*
 * Checks that lookups which keep their answers agree with fresh GetComponent and GetComponents
 * calls. The test first asks each lookup once, so that it has an answer to go stale, then makes
 * one named change and compares again. Separate lookups cover an object that has no matching
 * component.
 */
using Broadside.Engine;

namespace Broadside.Engine.Tests.Core;

public sealed class ComponentLookupTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02);

    public void Dispose() => _host.Dispose();

    private sealed class Probe : Component;

    /// <summary>
    /// Adding this type changes the object's components but not the right answer for Probe.
    /// </summary>
    private sealed class OtherProbe : Component;

    // Whatever happens to the object's components, the kept answers are the ones fresh look-ups give, and an earlier
    // list answer stays as it was.
    [Theory]
    [InlineData("add another of the type")]
    [InlineData("add one of another type")]
    [InlineData("destroy the one found at once")]
    [InlineData("destroy the one found at the end of the frame")]
    [InlineData("destroy the last one")]
    [InlineData("add one to an object that had none")]
    [InlineData("ask about another object")]
    public void TheKeptAnswerIsAFreshLookUps(string change)
    {
        var so = new SceneObject("a");
        var none = new SceneObject("b");
        var first = so.AddComponent<Probe>();
        var lookup = new ComponentLookup<Probe>();
        var empty = new ComponentLookup<Probe>();
        var all = new ComponentsLookup<Probe>();
        var allEmpty = new ComponentsLookup<Probe>();
        Assert.Same(first, lookup.Get(so));
        Assert.Null(empty.Get(none));
        var earlier = all.Get(so);
        // The copy is independent of the list handed out, so the last assertion can tell if a
        // later look-up rewrote that list in place.
        var earlierAsGiven = earlier.ToArray();
        Assert.Equal(new[] { first }, earlier);
        Assert.Empty(allEmpty.Get(none));
        var asked = so;
        // A second one of the type, and both kept answers asked for again, before the first one goes.
        void AddAnotherAndAskAgain()
        {
            so.AddComponent<Probe>();
            lookup.Get(so);
            earlier = all.Get(so);
            earlierAsGiven = earlier.ToArray();
        }
        switch (change)
        {
            case "add another of the type": so.AddComponent<Probe>(); break;
            case "add one of another type": so.AddComponent<OtherProbe>(); break;
            case "destroy the one found at once":
                // With a second probe present, the right answer after the first goes is the other
                // probe and not null, and the kept answer was taken while both were there.
                AddAnotherAndAskAgain();
                EngineObject.DestroyImmediate(first);
                break;
            case "destroy the one found at the end of the frame":
                AddAnotherAndAskAgain();
                EngineObject.Destroy(first);
                // Destroy waits for the end of the frame, so until the step the first probe is
                // still the right answer; afterwards it must give way to the second.
                Assert.Same(so.GetComponent<Probe>(), lookup.Get(so));
                Assert.Equal(so.GetComponents<Probe>(), all.Get(so));
                _host.Step();
                break;
            // No probe is left, so the kept component must turn to null and the list to empty.
            case "destroy the last one": EngineObject.DestroyImmediate(first); break;
            case "add one to an object that had none":
                none.AddComponent<Probe>();
                // Finding nothing is an answer too, and it must not outlive the arrival of a first
                // component.
                Assert.Same(none.GetComponent<Probe>(), empty.Get(none));
                Assert.Equal(none.GetComponents<Probe>(), allEmpty.Get(none));
                break;
            // The same lookups are now asked about the object without probes, so they must not
            // repeat what they found on the first one.
            case "ask about another object": asked = none; break;
        }
        Assert.Same(asked.GetComponent<Probe>(), lookup.Get(asked));
        Assert.Equal(asked.GetComponents<Probe>(), all.Get(asked));
        Assert.Equal(earlierAsGiven, earlier);
    }
}
