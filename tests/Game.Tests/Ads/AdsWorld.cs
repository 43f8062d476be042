using System.Numerics;
using Palmstorm.Game.Ads;
using Palmstorm.Game.Services;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Services;
using Palmstorm.Services.Channel;

namespace Palmstorm.Game.Tests.Ads;

/// <summary>A test world with the channel stand-in bound, the facade in the scene and the in-window ad layer.</summary>
internal sealed class AdsWorld : IDisposable
{
    public AdsWorld(ServiceSettings? settings = null, float interFreezeTime = 3f)
    {
        World = new TestWorld();
        var s = (settings ?? new ServiceSettings()) with { StartUpDelay = 0f, ResumeDelay = 0f };
        Services = OutsideServices.CreateStandIns(s, World.Runtime);
        GameServices.Bind(World.Runtime, Services);
        Manager = World.Add<ADManager>("ADManager");
        Manager.interFreezeTime = interFreezeTime;
        Window = World.Add<InWindowAds>("InWindowAds");
        World.Step();
    }

    public TestWorld World { get; }

    public OutsideServices Services { get; }

    public ChannelStandIn Channel => (ChannelStandIn)Services.Channel;

    public ADManager Manager { get; }

    public InWindowAds Window { get; }

    public List<string> Answers { get; } = [];

    /// <summary>Puts one recording handler in each of the facade's three lists.</summary>
    public void ListenToAll()
    {
        Manager.onRewardedAdRewarded += () => Answers.Add("rewarded");
        Manager.onRewardedAdFailedOrDiscarded += () => Answers.Add("failed");
        Manager.onInterAdShowedOrFailed += () => Answers.Add("inter");
    }

    public void StepSeconds(float seconds) => World.Host.Step((int)MathF.Ceiling(seconds * 60f));

    /// <summary>Presses and releases the pointer on the middle of the ad's close button, as a player would.</summary>
    public void ClickClose()
    {
        var button = Window.CloseButton;
        Assert.NotNull(button);
        var rect = button.ScreenRect;
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        World.Input.PointerDown(centre);
        World.Step();
        World.Input.PointerUp(centre);
        World.Step();
    }

    public IEnumerable<string> Logged => World.Messages.Select(m => m.Message);

    public void Dispose()
    {
        GameServices.Bind(null, null);
        Services.Dispose();
    }
}
