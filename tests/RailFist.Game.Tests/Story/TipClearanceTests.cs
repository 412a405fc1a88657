using RailFist.Engine.Mathematics;
using RailFist.Game.Story;
using RailFist.Game.Tests.Match;

namespace RailFist.Game.Tests.Story;

/// <summary>The tip box shares the top of the screen with a master's speech bubble: they never touch.</summary>
public class TipClearanceTests
{
    [Theory]
    [InlineData(15)]
    [InlineData(0)]
    [InlineData(7)]
    public void A_masters_name_stays_clear_of_his_lines_through_the_exams_intro(int level)
    {
        using var exam = new ExamHost(level);
        exam.StartExam();
        var tip = exam.Services.Tips!;
        int together = 0;
        for (int frame = 0; frame < 40 * MatchHost.Fps && !exam.Story.introCompleted; frame++)
        {
            if (exam.Dialog.isOpen && exam.Dialog.IsTextComplete) exam.Game.Host.Tap(1);
            exam.Step();
            if (!Shows(tip) || !Shows(exam.Dialog)) continue;
            together++;
            var name = tip.container!.ScreenRect;
            var line = exam.Dialog.container!.ScreenRect;
            float gap = Gap(name, line);
            Assert.True(gap >= 16f, $"frame {frame}: the name {name} comes within {gap:0} px of the line {line}");
        }
        Assert.True(together > 0, "the name and a line showed together");
    }

    static bool Shows(TypingBox box) => box.canvas!.GameObject.ActiveInHierarchy && box.canvas.Alpha > 0f;

    /// <summary>The space between two rects (negative when they overlap), the larger of the two axes' gaps.</summary>
    static float Gap(Rect a, Rect b) => MathF.Max(MathF.Max(b.X - a.XMax, a.X - b.XMax), MathF.Max(b.Y - a.YMax, a.Y - b.YMax));
}
