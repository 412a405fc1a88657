using System.Text;
using System.Text.Json;
using RailFist.Engine.Hosting;

namespace RailFist.Sim;

/// <summary>
/// One JSON object per line with the game's own member names. Automation outside the tests reads
/// these lines, so members are only ever added, never renamed.
/// </summary>
public sealed class SnapshotWriter
{
    readonly HeadlessHost host;
    readonly MemoryStream buffer = new();
    readonly List<string> sounds = new();

    public SnapshotWriter(HeadlessHost host) => this.host = host;

    public string Line()
    {
        buffer.SetLength(0);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            var clock = host.Scene.Clock;
            w.WriteNumber("frame", clock.FrameCount);
            w.WriteNumber("time", Math.Round(clock.GameTimeExact, 4));
            w.WriteNumber("unscaledTime", Math.Round(clock.RealTimeExact, 4));
            w.WriteNumber("timeScale", clock.TimeScale);
            sounds.Clear();
            RailFist.Engine.Audio.Audio.DrainPlayed(sounds);
            w.WriteStartArray("sounds");
            foreach (var s in sounds) w.WriteStringValue(s);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
