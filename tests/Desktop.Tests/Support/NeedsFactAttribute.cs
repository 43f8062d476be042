namespace Palmstorm.Desktop.Tests.Support;

/// <summary>A test that needs fonts or programs of this machine.</summary>
public sealed class NeedsFactAttribute : FactAttribute
{
    public NeedsFactAttribute(Needs needs) => Skip = NeedsCheck.Missing(needs);
}
