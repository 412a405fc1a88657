using RailFist.Engine.Core;
using RailFist.Engine.UI;

namespace RailFist.Game.Story;

/// <summary>One row of the statistics page: its background, label and value, linked with its counter.</summary>
public sealed class StatContainer : Component
{
    public Stat? stat;
    public Image? bg;
    public Label? descriptionText;
    public Label? valueText;
}
