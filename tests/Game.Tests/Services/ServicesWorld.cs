using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Host;
using Palmstorm.Services;

namespace Palmstorm.Game.Tests.Services;

/// <summary>A headless runtime at 60 frames a second, a fresh data folder and the stand-ins driven by the runtime's frames.</summary>
internal sealed class ServicesWorld : IDisposable
{
    private readonly List<OutsideServices> created = [];

    public ServicesWorld()
    {
        Runtime = new GameRuntime(1);
        Host = new HeadlessHost(Runtime);
        Runtime.Scenes.CreateScene("Test");
        Runtime.Log.MessageReceived += (message, _, type) => Messages.Add((type, message));
        DataFolder = Path.Combine(Path.GetTempPath(), "palmstorm-services-" + Guid.NewGuid().ToString("N"));
    }

    public GameRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public string DataFolder { get; }

    public List<(LogType Type, string Message)> Messages { get; } = [];

    public int Warnings => Runtime.Log.WarningCount;

    /// <summary>Stand-ins in this world's data folder with no start-up or resume delay unless the settings say so.</summary>
    public OutsideServices Create(ServiceSettings? settings = null)
    {
        var services = OutsideServices.CreateStandIns(settings ?? Settings(), Runtime);
        created.Add(services);
        return services;
    }

    public ServiceSettings Settings() => new() { DataFolder = DataFolder, StartUpDelay = 0f, ResumeDelay = 0f };

    /// <summary>Steps frames until the condition holds, sleeping a little between frames for work on other threads.</summary>
    public bool StepUntil(Func<bool> condition, double wallSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                return false;
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    public void AssertNoExceptions()
    {
        if (Runtime.Log.ExceptionCount > 0)
            throw new Xunit.Sdk.XunitException($"a callback threw: {Runtime.Log.LastException}");
    }

    public void Dispose()
    {
        foreach (var s in created)
            s.Dispose();
        try
        {
            if (Directory.Exists(DataFolder))
                Directory.Delete(DataFolder, true);
            else if (File.Exists(DataFolder))
                File.Delete(DataFolder);
        }
        catch (IOException)
        {
        }
    }
}
