using RailFist.Engine.Core;
using RailFist.Engine.Input;

namespace RailFist.Engine.Tests.Core;

/// <summary>A bare scene and a frame driver at 60 frames a second.</summary>
sealed class SceneFixture : IDisposable
{
    public const float Step = 1f / 60f;
    public readonly Scene Scene = new("Test") { CatchComponentErrors = false };
    readonly InputFrame input = new();

    /// <summary>Called between LateUpdate and the end of the frame, where a host draws.</summary>
    public Action? Draw;

    public void Frame(int count = 1, float dt = Step)
    {
        for (int i = 0; i < count; i++)
        {
            Scene.RunFrame(dt, input);
            Draw?.Invoke();
            Scene.RunEndOfFrame();
        }
    }

    public void Dispose() => Scene.Dispose();
}

/// <summary>Writes every lifecycle call into a shared journal.</summary>
class Recorder : Component
{
    public List<string>? Journal;
    public string Tag = "";
    void Add(string what) => Journal?.Add(Tag + "." + what);
    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void Update() => Add("Update");
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}
