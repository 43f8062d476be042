using Palmstorm.Engine.Audio;
using Palmstorm.Game.Core;
using Palmstorm.Game.Services;
using Palmstorm.Game.Sound;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Services;
using Palmstorm.Services.Haptics;

namespace Palmstorm.Game.Tests.Sound;

[Collection(GameStateCollection.Name)]
public sealed class HapticManagerTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "palmstorm-haptics-" + Guid.NewGuid().ToString("N"));
    private readonly TestWorld world = new();
    private readonly OutsideServices services;

    public HapticManagerTests()
    {
        // The clock is fixed, so nothing in the services depends on the time of the run.
        services = OutsideServices.CreateStandIns(new ServiceSettings { DataFolder = folder }, world.Runtime.Log, () => DateTime.UnixEpoch);
        GameServices.Bind(world.Runtime, services);
    }

    private HapticsStandIn Device => (HapticsStandIn)services.Haptics;

    public void Dispose()
    {
        // Unbound before the services are disposed, so that the static binding does not go on
        // pointing at disposed ones.
        GameServices.Bind(null, null);
        services.Dispose();
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Null means that the preference was never written, which counts as on.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void AHapticPlaysOnlyWhileVibrationIsOn(int? stored, int expectedPlays)
    {
        if (stored is { } value)
            world.Runtime.Preferences.SetInt(PreferenceKeys.HapticEnabled, value);

        HapticManager.CallHaptic(HapticTypes.LightImpact);

        Assert.Equal(expectedPlays, Device.PlayCount);
        if (expectedPlays > 0)
            Assert.Equal(HapticTypes.LightImpact, Device.LastPlayed);
    }

    [Fact]
    public void RepeatedHapticsWaitOutTheirDelayInGameTime()
    {
        world.StepSeconds(1f);
        HapticManager.CallHapticOnRepeat(HapticTypes.Success, 0.5f);
        world.StepSeconds(0.3f);
        HapticManager.CallHapticOnRepeat(HapticTypes.Success, 0.5f);
        Assert.Equal(1, Device.PlayCount);

        // 0.3 + 0.3 = 0.6 s since the haptic that played, which is past the 0.5 s delay. The call
        // refused at 0.3 s did not start the delay anew, or this one would be refused too.
        world.StepSeconds(0.3f);
        HapticManager.CallHapticOnRepeat(HapticTypes.Success, 0.5f);
        Assert.Equal(2, Device.PlayCount);

        // Paused time does not count towards the delay.
        world.Runtime.Time.TimeScale = 0f;
        world.StepSeconds(2f);
        HapticManager.CallHapticOnRepeat(HapticTypes.Success, 0.5f);
        Assert.Equal(2, Device.PlayCount);
    }

    [Fact]
    public void TheHubsDelayedWinPlaysTheWinJingleAndASuccessHaptic()
    {
        world.Add<Observer>("Observer");
        var sounds = world.Add<SoundsManager>("Sounds");
        sounds.level_win = world.Add<AudioSource>("level_win", sounds.Transform);
        // 2000 samples at 1000 per second last 2 s, so the jingle is still playing when it is
        // checked.
        sounds.level_win.Clip = new AudioClip("level_win", new float[2000], 1000);
        world.Step();
        Observer.Instance!.OnStartGame();

        Observer.Instance.CallOnWinLevel(1f);
        // The win is due after 1 s: at 0.9 s nothing may sound yet, at 1.1 s it must.
        world.StepSeconds(0.9f);
        Assert.False(sounds.level_win.IsPlaying);
        world.StepSeconds(0.2f);

        Assert.True(sounds.level_win.IsPlaying);
        Assert.Equal(HapticTypes.Success, Device.LastPlayed);
        Assert.Equal(1, Device.PlayCount);
    }

    [Fact]
    public void WithoutAHapticsDeviceNothingHappens()
    {
        // Takes away what the constructor bound. The device object still exists, so its count can
        // be read afterwards.
        GameServices.Bind(null, null);

        HapticManager.CallHaptic(HapticTypes.Failure);

        Assert.Equal(0, Device.PlayCount);
        world.AssertNoExceptions();
    }
}
