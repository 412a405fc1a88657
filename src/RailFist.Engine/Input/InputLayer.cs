namespace RailFist.Engine.Input;

/// <summary>
/// Where an input processor stands in the input phase. Layers run in this order, whatever order their
/// processors registered in: the interface claims the touches and focus keys it hits, overlays above
/// the game (ads, notices) take what they cover, then the menus, then the fight. Within a layer,
/// processors run in the order they registered.
/// </summary>
public enum InputLayer
{
    /// <summary>The scene's UI: canvases, pointer hits and keyboard focus.</summary>
    Interface = 0,
    /// <summary>What lies over the whole game for a while: ads, notices.</summary>
    Overlays = 1,
    /// <summary>The menus and the pause screen.</summary>
    Menus = 2,
    /// <summary>The fight: taps and keys that become strikes.</summary>
    Fight = 3,
}
