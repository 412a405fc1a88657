using RailFist.Engine.Hosting;
using RailFist.Engine.Storage;
using RailFist.Game.Ads;
using RailFist.Game.Save;

namespace RailFist.Game.Tests.Ads;

/// <summary>The real scene on an ad channel, past the lessons, with the bridge's calls recorded on their way to the stand-in SDK.</summary>
sealed class AdGame : IDisposable
{
    public const int Fps = 60;

    public AdGame(string channel = "TEST", int width = 1920, int height = 1080)
    {
        Prefs.SetInt(SaveKeys.FirstStart, 0);
        Prefs.SetInt(SaveKeys.TutorialIndex, 5);
        Prefs.SetString(SaveKeys.AdChannel, channel);
        Host = new HeadlessHost(GameScene.Build, new HeadlessOptions { Prefs = Prefs, FramesPerSecond = Fps, ScreenWidth = width, ScreenHeight = height });
        Host.Scene.CatchComponentErrors = false;
        Sdk = new RecordingSdk(Bridge.sdk);
        Bridge.sdk = Sdk;
        Step();
    }

    public MemoryPrefs Prefs { get; } = new();
    public HeadlessHost Host { get; }
    public RecordingSdk Sdk { get; }
    public AdManager Ads => Host.Game.Ads!;
    public AdSdkBridge Bridge => Host.Game.AdBridge!;
    public TestAdHost Stand => Host.Game.AdHost!;
    public ComplianceNotices Tools => Host.Scene.Find(ComplianceNotices.ObjectName)!.GetComponent<ComplianceNotices>()!;
    public float TimeScale { get => Host.Scene.Clock.TimeScale; set => Host.Scene.Clock.TimeScale = value; }

    public void Step(int frames = 1) => Host.Step(frames);
    public void Seconds(float s) => Host.StepSecondsOf(s);

    /// <summary>Adds a key to the channel's table (the test channel is filed under its store).</summary>
    public void Key(string key, AdKeyRule description) =>
        Ads.oppoShowAd.Add(new ShowAdParam { key = key, showAdParam = description });

    public int Calls(string method) => Sdk.Calls.Count(c => c.Method == method);

    public void Dispose() => Host.Dispose();
}

/// <summary>Notes every call and passes it on.</summary>
sealed class RecordingSdk : IAdSdk
{
    readonly IAdSdk? next;
    public RecordingSdk(IAdSdk? next) => this.next = next;
    public List<(string Method, object[] Args)> Calls { get; } = new();

    public void Call(string method, object[] args)
    {
        Calls.Add((method, args));
        next?.Call(method, args);
    }
}
