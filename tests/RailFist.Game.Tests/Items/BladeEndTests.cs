using System.Globalization;
using System.Numerics;
using RailFist.Engine.Art;
using RailFist.Game.Items;

namespace RailFist.Game.Tests.Items;

/// <summary>The blade's two ends, read from a weapon picture's pivot and border insets at 100 pixels per unit.</summary>
public sealed class BladeEndTests
{
    static Weapon Instantiated(int width, int height, float pivotX, float pivotY, float left, float bottom, float right, float top)
    {
        string Num(float v) => v.ToString(CultureInfo.InvariantCulture);
        string json = $"{{\"width\":{width},\"height\":{height},\"pivot\":[{Num(pivotX)},{Num(pivotY)}],\"border\":[{Num(left)},{Num(bottom)},{Num(right)},{Num(top)}]," +
                      $"\"pixelsPerUnit\":100,\"shapes\":[{{\"type\":\"rect\",\"position\":[0,0],\"size\":[{width},{height}]}}]}}";
        var pictures = PictureLibrary.FromDescriptions(new Dictionary<string, string> { ["Items/Weapons/axe3"] = json });
        var weapon = new Weapon();
        weapon.Instantiate(new WeaponCategory { id = "Axe", index = 2 }, 3, pictures);
        return weapon;
    }

    [Theory]
    // A blade standing up on its grip: left + right = width puts both ends on the pivot's line.
    [InlineData(20, 100, 0.5f, 0.1f, 10, 30, 10, 5, 0f, 0.2f, 0f, 0.85f)]
    // An axe: the edge 19 px in front of the haft, from 20 px above the grip to 50 px above it.
    [InlineData(30, 80, 0.2f, 0.25f, 25, 40, 5, 10, 0.19f, 0.2f, 0.19f, 0.5f)]
    // A curved blade whose tip leans back behind the grip.
    [InlineData(40, 120, 0.75f, 0.1f, 12, 22, 10, 4, 0f, 0.1f, -0.18f, 1.04f)]
    // No insets: the start is the far right at the bottom edge, the end the far left at the top edge.
    [InlineData(50, 50, 0.5f, 0.5f, 0, 0, 0, 0, 0.25f, -0.25f, -0.25f, 0.25f)]
    public void The_insets_mark_the_blade_ends(int width, int height, float pivotX, float pivotY, float left, float bottom, float right, float top,
        float startX, float startY, float endX, float endY)
    {
        var weapon = Instantiated(width, height, pivotX, pivotY, left, bottom, right, top);

        Assert.Equal("axe3", weapon.id);
        Assert.Equal(startX, weapon.startPos.X, 4);
        Assert.Equal(startY, weapon.startPos.Y, 4);
        Assert.Equal(endX, weapon.endPos.X, 4);
        Assert.Equal(endY, weapon.endPos.Y, 4);
    }

    [Fact]
    public void The_picture_s_own_pixels_per_unit_do_not_change_the_scale_of_the_ends()
    {
        var info = new PictureInfo("Items/Weapons/x", 20, 100, new Vector2(0.5f, 0.1f), new PictureBorder(10, 30, 10, 5), 200f);
        var (start, end) = Weapon.BladeEnds(info);
        Assert.Equal(new Vector2(0f, 0.2f), start);
        Assert.Equal(0.85f, end.Y, 4);
    }
}
