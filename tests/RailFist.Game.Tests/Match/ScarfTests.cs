using System.Numerics;
using RailFist.Game.Match;

namespace RailFist.Game.Tests.Match;

public class ScarfTests
{
    // A standing fighter's scarf flies behind him in the wind; a fallen one's hangs from his neck, each
    // link within its length of the one above and none above the one it hangs from, and lies on the roof
    // at worst, and his headband's tails hang too: whether he was struck down by a finishing move or thrown.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_scarf_flies_behind_a_standing_fighter_and_hangs_from_a_fallen_one(bool fallen, bool thrown)
    {
        using var game = new MatchHost();
        game.StartEndlessRun();
        game.ClearField();
        var scarf = game.Host.Scene.FindComponent<Scarf>()!;
        if (fallen) game.Fighter.GotHit(new Vector2(-3f, 6f), thrown);
        game.Step(45);

        var links = scarf.pieces.Select(p => p.GetComponent<ScarfLink>()!).ToList();
        float roof = game.Fighter.Transform.Position.Y;
        foreach (var link in links)
        {
            var from = link.target!.Transform.Position;
            var at = link.Transform.Position;
            var d = new Vector2(at.X - from.X, at.Y - from.Y);
            if (!fallen)
            {
                Assert.True(d.X < 0f && MathF.Abs(d.Y) < -d.X, $"link at {at} does not trail behind {from}");
                continue;
            }
            Assert.True(d.Length() <= link.length * 1.001f, $"link at {at} stands {d.Length()} off {from}");
            Assert.True(at.Y <= from.Y + 1e-3f || at.Y <= roof + 0.05f, $"link at {at} rises above {from}");
            // Thrown off the train it falls with the body.
            Assert.True(at.Y >= roof || from.Y < roof + link.length, $"link at {at} is below the roof");
        }
        Assert.Equal(fallen ? 1f : 0f, scarf.limp);
        // The headband's tails hang with it, and fly again once he is up.
        Assert.Equal(fallen ? Scarf.HangingTails : Scarf.FlyingTails, scarf.hat!.Picture);
        game.Fighter.Reset();
        game.Step(30);
        Assert.Equal(Scarf.FlyingTails, scarf.hat.Picture);
    }
}
