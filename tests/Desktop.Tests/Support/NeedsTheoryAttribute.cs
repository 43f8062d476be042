namespace Palmstorm.Desktop.Tests.Support;

/// <summary>A table of cases that needs fonts or programs of this machine.</summary>
public sealed class NeedsTheoryAttribute : TheoryAttribute
{
    public NeedsTheoryAttribute(Needs needs) => Skip = NeedsCheck.Missing(needs);
}
