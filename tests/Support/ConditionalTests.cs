using System.Reflection;

namespace Broadside.Tests;

/// <summary>
/// A fact that cannot run on every machine. The named static property of the given type tells why it cannot run
/// here (null where it can); the test is then reported as skipped with that reason, never as passed without running.
/// </summary>
public sealed class ConditionalFactAttribute : FactAttribute
{
    public ConditionalFactAttribute(Type owner, string whyNotHere) => Skip = ConditionalTests.WhyNot(owner, whyNotHere);
}

/// <summary>As <see cref="ConditionalFactAttribute"/>, for a table of cases.</summary>
public sealed class ConditionalTheoryAttribute : TheoryAttribute
{
    public ConditionalTheoryAttribute(Type owner, string whyNotHere) => Skip = ConditionalTests.WhyNot(owner, whyNotHere);
}

internal static class ConditionalTests
{
    public static string? WhyNot(Type owner, string property)
    {
        var p = owner.GetProperty(property, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
            ?? throw new ArgumentException($"{owner.Name} has no static property {property}");
        return (string?)p.GetValue(null);
    }
}
