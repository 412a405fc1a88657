namespace RailFist.Game.Items;

/// <summary>How a weapon is held, which decides the slots it shows in.</summary>
public enum WeaponHold
{
    /// <summary>One picture in the main hand (slot 1).</summary>
    OneHand,
    /// <summary>One picture in each hand (slots 0 and 1).</summary>
    Dual,
    /// <summary>One armed fist on each hand (slots 3 and 4).</summary>
    Fists,
    /// <summary>One picture held in both hands (slot 2).</summary>
    TwoHands,
}
