using RailFist.Engine.Core;
using RailFist.Engine.Input;
using RailFist.Game.Core;

namespace RailFist.Game.Story;

/// <summary>What the story's steps and the speech bubble count as a touch: any touch that began this frame, or a strike or confirm key.</summary>
public static class StoryInput
{
    public static bool TouchedThisFrame()
    {
        if (!Scene.HasActive) return false;
        var input = Scene.Active.Input;
        for (int i = 0; i < input.TouchCount; i++)
            if (!input.GetTouch(i).TakenByUi) return true;
        return input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.A) || input.GetKeyDown(Key.D)
            || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Confirm);
    }

    /// <summary>A touch that began this frame on a half of the screen (x above half the width, an integer, for side 1).</summary>
    public static bool TouchedHalf(int side)
    {
        if (!Scene.HasActive) return false;
        var input = Scene.Active.Input;
        int half = input.ScreenWidth / 2;
        for (int i = 0; i < input.TouchCount; i++)
        {
            float x = input.GetTouch(i).Position.X;
            if (side == Side.Right ? x > half : x <= half) return true;
        }
        return side == Side.Right
            ? input.GetKeyDown(Key.D) || input.GetKeyDown(Key.Right)
            : input.GetKeyDown(Key.A) || input.GetKeyDown(Key.Left);
    }
}
