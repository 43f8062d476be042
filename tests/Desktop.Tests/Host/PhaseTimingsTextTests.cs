using System.Globalization;
using Palmstorm.Engine.Desktop.Host;
using Palmstorm.Engine.Host;

namespace Palmstorm.Desktop.Tests.Host;

public sealed class PhaseTimingsTextTests
{
    [Fact]
    public void EveryLineShowsItsNameAndItsMilliseconds()
    {
        var ms = new double[(int)FramePhase.Count];
        // Every phase gets a different value, so swapped lines show up. Quarters are exact in
        // binary, so the sum carries no rounding error.
        for (var i = 0; i < ms.Length; i++)
            ms[i] = (i + 1) * 0.25;
        var text = new PhaseTimingsText();

        text.Compose(ms);

        Assert.Equal("frame ms", text.Name(0));
        Assert.Equal(ms.Sum().ToString("0.000", CultureInfo.InvariantCulture), text.Number(0));
        for (var i = 0; i < ms.Length; i++)
        {
            Assert.Equal(((FramePhase)i).ToString(), text.Name(i + 1));
            Assert.Equal(ms[i].ToString("0.000", CultureInfo.InvariantCulture), text.Number(i + 1));
        }
    }

    [Fact]
    public void ComposingAgainReplacesTheOldNumbers()
    {
        var text = new PhaseTimingsText();
        var ms = new double[(int)FramePhase.Count];
        // The first number is longer than the second, so characters left over from "123.456" would
        // show behind "1.000".
        ms[0] = 123.456;
        text.Compose(ms);
        ms[0] = 1;

        text.Compose(ms);

        Assert.Equal("1.000", text.Number(1));
        Assert.Equal("1.000", text.Number(0));
    }
}
