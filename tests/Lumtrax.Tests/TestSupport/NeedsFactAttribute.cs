namespace Lumtrax.Tests.TestSupport;

/// <summary>A test that needs tools of the machine (see <see cref="Need"/>). Where one is missing the test
/// is reported as skipped, with the reason, rather than passing without having run; under CI a missing
/// tool is left to fail the test, so a run whose install step went wrong is never green.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class NeedsFactAttribute : FactAttribute
{
    public NeedsFactAttribute(params Need[] needs)
    {
        Needs = needs;
        if (Machine.SkipReason(needs) is { } why) Skip = why;
    }

    public IReadOnlyList<Need> Needs { get; }
}

/// <summary>A table of cases that needs tools of the machine, skipped or failed as <see cref="NeedsFactAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class NeedsTheoryAttribute : TheoryAttribute
{
    public NeedsTheoryAttribute(params Need[] needs)
    {
        Needs = needs;
        if (Machine.SkipReason(needs) is { } why) Skip = why;
    }

    public IReadOnlyList<Need> Needs { get; }
}
