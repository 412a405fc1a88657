using RailFist.Engine.Core;

namespace RailFist.Game.Story;

/// <summary>The title's logo, beside which a tip box stands on the title screen; the menus implement it.</summary>
public interface ITitleLogo
{
    /// <summary>The logo's holder (its plate and belt badge inside); null before the title is built.</summary>
    GameObject? Logo { get; }
}
