using RailFist.Engine.Core;

namespace RailFist.Game.Replay;

/// <summary>The window gained or lost the focus: a run must not go on while the player is elsewhere. Recorded, so a replay pauses where the run did.</summary>
public static class SessionFocus
{
    public static void Changed(Scene scene, bool active)
    {
        scene.Game.Recorder?.RecordFocus(active, scene.Clock.FrameCount + 1);
        scene.SetApplicationPaused(!active);
        if (active) return;
        scene.Game.Menu?.PauseRun();
        RailFist.Game.Save.SavePoint.Save(scene);
    }
}
