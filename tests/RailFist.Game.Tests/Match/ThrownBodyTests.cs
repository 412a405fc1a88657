using System.Numerics;
using RailFist.Game.Match;

namespace RailFist.Game.Tests.Match;

public class ThrownBodyTests
{
    // A thrown body always turns, head first the way it flies; thrown straight up (the reset's sweep),
    // away from the side the blow came from; a harder blow turns it faster, within bounds.
    [Theory]
    [InlineData(15f, 15f, 1, -1f)]
    [InlineData(-15f, 15f, -1, 1f)]
    [InlineData(-15f, 15f, 1, 1f)]
    [InlineData(0.5f, 12f, 1, -1f)]
    [InlineData(-0.5f, 12f, -1, 1f)]
    [InlineData(0f, 0f, 1, -1f)]
    [InlineData(400f, 400f, 1, -1f)]
    public void A_thrown_body_always_tumbles_head_first_the_way_it_flies(float vx, float vy, int side, float turn)
    {
        float spin = Figures.Tumble(new Vector2(vx, vy), side);
        Assert.Equal(turn, MathF.Sign(spin));
        Assert.InRange(MathF.Abs(spin), 3f, 9f);
    }
}
