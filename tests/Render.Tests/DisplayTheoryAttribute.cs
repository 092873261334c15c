namespace Broadside.Render.Tests;

/// <summary>A table of cases that needs a display (run it under xvfb-run); without one it is reported as skipped.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay) Skip = "no display: run the rendering tests under xvfb-run";
    }
}
