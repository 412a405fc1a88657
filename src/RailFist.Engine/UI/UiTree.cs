using RailFist.Engine.Core;

namespace RailFist.Engine.UI;

/// <summary>Walks of the UI hierarchy that several elements share.</summary>
internal static class UiTree
{
    public static Canvas? FindCanvas(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The frame a child of <paramref name="t"/> lays out in: the nearest rect or canvas above, else the screen.</summary>
    public static RectFrame ParentFrame(Transform? t, Scene scene)
    {
        for (; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            var canvas = go.GetComponent<Canvas>();
            if (canvas != null) return canvas.RootFrame;
            var rt = go.GetComponent<RectTransform>();
            if (rt != null) return rt.Frame;
        }
        // Not under a canvas: lay out against the screen at scale 1.
        var input = scene.Input;
        return RectFrame.Root(new System.Numerics.Vector2(input.ScreenWidth, input.ScreenHeight));
    }

    /// <summary>The groups from the canvas down to and including <paramref name="t"/>.</summary>
    public static GroupState StateOf(Transform t)
    {
        float alpha = 1f;
        bool interactable = true, blocks = true;
        for (Transform? p = t; p != null; p = p.Parent)
        {
            var g = p.GameObject.GetComponent<PanelGroup>();
            if (g != null && g.Enabled)
            {
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
            }
            if (p.GameObject.GetComponent<Canvas>() != null) break;
        }
        return new GroupState(alpha, interactable, blocks);
    }
}
