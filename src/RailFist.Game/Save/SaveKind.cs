namespace RailFist.Game.Save;

/// <summary>How a saved value is kept: the store's own kinds, and the typed layer's on top of them.</summary>
public enum SaveKind
{
    Int,
    Float,
    String,
    /// <summary>An int 1/0 through <see cref="TypedPrefs.GetBool"/>.</summary>
    Bool,
    /// <summary>Base64 text through <see cref="TypedPrefs.GetIntArray"/>; missing reads as empty.</summary>
    IntArray,
    /// <summary>Base64 text through <see cref="TypedPrefs.GetStringArray"/>; missing reads as empty.</summary>
    StringArray,
}
