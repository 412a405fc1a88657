using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Hosting;
using RailFist.Engine.UI;
using RailFist.Game.Menus;
using RailFist.Game.Ui;

namespace RailFist.Game.Replay;

/// <summary>
/// "观看回放" where a player looks back: on the game-over screen (the run just played) and on the
/// statistics page (the best endless run, else the last won exam). The buttons show only where the
/// host can play a replay (<see cref="Watch"/>: the window) and there is one to play.
/// </summary>
public sealed class ReplayOffer : Component
{
    public const string Caption = "观看回放";

    /// <summary>How the host plays a replay file; null where it cannot (headless).</summary>
    public static Action<byte[]>? Watch
    {
        get => HostParts.Current.WatchReplay;
        set => HostParts.Current.WatchReplay = value;
    }

    public Button? button;
    public GameObject? shown;
    /// <summary>Game over: follows the photo card, shown with the game-over screen.</summary>
    public RectTransform? card;
    public RectTransform? follower;
    public HudLayer? layer;
    public bool bestRun;

    static byte[]? Pick(bool best)
    {
        var keeper = GameServices.Active.Recorder?.Keeper;
        if (keeper == null) return null;
        return best ? keeper.BestRun ?? keeper.LastWonExam : keeper.LastRun;
    }

    /// <summary>The game-over button, on the photo card's corner; it lives with the title controls, as the photo column takes no touches.</summary>
    public static ReplayOffer GameOverButton(HudLayer layer)
    {
        var holder = RectTransform.Create("ReplayOffer", layer.controls!.Transform);
        var cardRect = layer.photoShare!.GetComponent<RectTransform>()!;
        holder.SetAnchor(new Vector2(1f, 0.5f));
        holder.Pivot = new Vector2(1f, 0.5f);
        holder.SizeDelta = cardRect.SizeDelta;
        var b = UiStyle.ButtonAt(holder.Transform, "Watch", new Vector2(1f, 0f), new Vector2(-12f - 95f, 37f), new Vector2(190f, 56f), Caption, UiStyle.SmallSize);
        UiStyle.Clicks(b);
        var offer = holder.GameObject.AddComponent(new ReplayOffer { button = b, shown = b.GameObject, card = cardRect, follower = holder, layer = layer });
        b.Clicked += offer.Play;
        return offer;
    }

    /// <summary>The statistics page's button, at the head of the page.</summary>
    public static ReplayOffer StatsButton(Transform page, Vector2 position)
    {
        var b = UiStyle.ButtonAt(page, "WatchReplay", new Vector2(0.5f, 1f), position, new Vector2(260f, 64f), Caption, UiStyle.SmallSize);
        UiStyle.Clicks(b);
        b.Interactable = false;
        var offer = b.GameObject.AddComponent(new ReplayOffer { button = b, bestRun = true });
        b.Clicked += offer.Play;
        return offer;
    }

    void Play()
    {
        if (Pick(bestRun) is byte[] file) Watch?.Invoke(file);
    }

    /// <summary>There is a replay to offer, and a host to play it.</summary>
    public bool CanPlay => Watch != null && Pick(bestRun) != null;

    protected override void LateUpdate()
    {
        bool can = CanPlay;
        if (card != null && follower != null && layer != null)
        {
            follower.AnchoredPosition = card.AnchoredPosition;
            can &= layer.gameOverMenu != null && layer.gameOverMenu.ActiveSelf && (layer.gameOverRight?.Alpha ?? 1f) > 0.5f;
            if (shown!.ActiveSelf != can) shown.SetActive(can);
        }
        else if (button != null && button.Interactable != can)
        {
            // On the page the button stays in its place and greys out: the page's layout does not jump.
            button.Interactable = can;
        }
    }
}
