/*
 * Builds one live scene and photographs it cell by cell into a single large PNG. The constructor
 * sets up a fighter, an enemy, the catalogue and the loadout, then steps one frame so that the
 * catalogue has data for Write to measure. Write sizes the sheet, makes the surface and draws the
 * bands from top to bottom. The cells share one scene and one camera, so a row must equip and pose
 * a figure before it draws, and what it leaves worn, posed or active carries over to the next.
 * ItemSheet swaps in temporary preferences and the picture catalogue before it creates the stage.
 */
using System.Numerics;
using RailFist.Desktop.Art;
using RailFist.Desktop.Hosting;
using RailFist.Desktop.Text;
using RailFist.Engine.Animation;
using RailFist.Engine.Art;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Input;
using RailFist.Engine.Logging;
using RailFist.Engine.Rendering;
using RailFist.Engine.Storage;
using RailFist.Game;
using RailFist.Game.Items;
using SkiaSharp;

namespace RailFist.Review;

/// <summary>
/// The item sheet's scene (the fighter, an enemy, the item catalogue and the loadout) and its layout: weapon rows with
/// close-ups of both hands, hat close-ups, animation rows, the enemies' looks, and a trail and a drop.
/// </summary>
sealed class ItemSheetStage : IDisposable
{
    const int LabelWidth = 170;
    const int WeaponCell = 230, WeaponCellHeight = 360;
    /// <summary>
    /// Pixels per world unit, like the other scales here: a figure 2 units tall takes 220 px.
    /// </summary>
    const float WeaponScale = 110f;
    /// <summary>
    /// Two insets fit the narrowest weapon cell: a 4 px margin, 108, a 4 px gap and 108 end at 224
    /// of 230.
    /// </summary>
    const int InsetSize = 108;
    /// <summary>
    /// An inset shows 108 / 250 = 0.43 world units across, little more than a hand and its grip.
    /// </summary>
    const float InsetScale = 250f;
    /// <summary>
    /// 360 + 108 + 20 = 488 px. The 20 hold the 14 px strip for the inset labels and 6 px of space
    /// below.
    /// </summary>
    const int WeaponRowHeight = WeaponCellHeight + InsetSize + 20;
    const int ActionCell = 300;
    const int HatCell = 170, HatCellHeight = 270;
    const float HatScale = 300f;
    const int ClipCell = 200, ClipCellHeight = 300;
    const float ClipScale = 100f;
    /// <summary>
    /// Moments from a clip's start to its end. The mirrored strike takes one more cell, hence the +
    /// 1 wherever clip cells are counted.
    /// </summary>
    const int ClipSamples = 5;
    // One animation: its label and its moments; as many side by side as the sheet is wide.
    const int ClipBlock = LabelWidth + (ClipSamples + 1) * ClipCell;
    const int HatsPerRow = 12;

    /// <summary>
    /// Bone name to picture path, applied by Figure when it builds the object.
    /// </summary>
    static readonly Dictionary<string, string> fighterSkin = new() { ["neck"] = "Figures/Parts/neckScarf" };
    static readonly Dictionary<string, string> enemySkin = new() { ["head"] = "Figures/Parts/headPlain", ["torso"] = "Figures/Parts/torsoHeavy" };

    readonly SkeletonData data;
    readonly Scene scene = new("item sheet") { CatchComponentErrors = false };
    /// <summary>
    /// Nothing here writes to it, so each frame runs on the same untouched input.
    /// </summary>
    readonly InputFrame input = new();
    readonly SheetRenderer renderer;
    readonly Camera camera;
    readonly ItemCatalogue catalogue;
    readonly FighterLoadout items;
    readonly SkeletonAnimation fighter;
    readonly SkeletonAnimation enemy;
    readonly EnemyItems enemyItems;
    readonly SKFont font = new(SKTypeface.Default, 15);
    readonly SKFont small = new(SKTypeface.Default, 11);
    readonly SKPaint ink = new() { Color = new SKColor(0x20, 0x20, 0x28), IsAntialias = true };
    readonly SKPaint line = new() { Color = new SKColor(0, 0, 0, 60), StrokeWidth = 1 };

    public ItemSheetStage(SkeletonData data, PictureLibrary library)
    {
        this.data = data;
        // Close-ups of the hands magnify the pictures most: they get the game's finest art scale.
        renderer = new SheetRenderer(library, StartupWarmUp.ArtScaleFor(1080));
        scene.Activate();
        camera = new GameObject(scene, "Camera").AddComponent<Camera>();
        var managers = new GameObject(scene, "Items");
        // Both are created as plain objects first, so that Services can name them before either
        // joins the scene as a component.
        catalogue = new ItemCatalogue();
        items = new FighterLoadout();
        scene.Services = new GameServices(GameServices.Only.Some) { Catalogue = catalogue, Loadout = items };
        managers.AddComponent(catalogue);
        managers.AddComponent(items);
        fighter = Figure("Fighter", fighterSkin);
        FighterItems.Attach(items, fighter);
        enemy = Figure("Enemy", enemySkin);
        enemyItems = EnemyItems.Attach(enemy);
        // A cell draws the whole scene, so the enemy stays inactive until EnemyRow swaps it with
        // the fighter.
        enemy.GameObject.SetActive(false);
        Frame();   // the catalogue is built and the saved (here: default) items are worn
    }

    SkeletonAnimation Figure(string name, Dictionary<string, string> skin)
    {
        var go = new GameObject(scene, name);
        var skeleton = go.AddComponent<SkeletonAnimation>();
        skeleton.Initialize(data);
        var renderer = go.AddComponent<SkeletonRenderer>();
        foreach (var (bone, picture) in skin) renderer.SetPartPicture(bone, picture);
        return skeleton;
    }

    /// <summary>
    /// Steps the scene by 1/60 s at a time, so Frame(3) is 0.05 s. Still cells only set a pose; the
    /// swing, the trail and the falling items need real frames because they develop over time.
    /// </summary>
    void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            scene.RunFrame(1f / 60f, input);
            scene.RunEndOfFrame();
        }
    }

    /// <summary>
    /// Measures each band first, because the surface has a fixed size, then draws them in the same
    /// order. A change to a band's height must be made in both halves. Returns false when the PNG
    /// can't be saved.
    /// </summary>
    public bool Write(string path)
    {
        var categories = catalogue.config.weaponCategories;
        int weaponsWidth = 0;
        // Each weapon takes two cells, one per facing. Cell width differs by category, so the
        // widest row need not be the one with the most weapons.
        foreach (var c in categories) weaponsWidth = Math.Max(weaponsWidth, c.weapons.Count * 2 * CellWidthOf(c));
        var clips = data.Clips.Values.ToList();
        var hats = catalogue.hatsById.Values.ToList();
        // Rounds up: 13 hats need (13 + 11) / 12 = 2 rows.
        int hatRows = (hats.Count + HatsPerRow - 1) / HatsPerRow;

        // The hats alone ask for 12 * 2 * 170 = 4080 px, so the sheet is at least 4250 wide.
        // ActionRow is not measured: its ten 300 px cells end at 3170 and fit within that.
        int width = LabelWidth + Math.Max(Math.Max(weaponsWidth, HatsPerRow * 2 * HatCell), (ClipSamples + 1) * ClipCell);
        int weaponsHeight = categories.Count * WeaponRowHeight;
        int hatsHeight = hatRows * HatCellHeight;
        // At 4250 px, 4080 / 1370 gives two clip blocks side by side.
        int clipColumns = Math.Max(1, (width - LabelWidth) / ClipBlock);
        int clipsHeight = (clips.Count + clipColumns - 1) / clipColumns * ClipCellHeight;
        int enemiesHeight = WeaponCellHeight;
        int actionHeight = WeaponCellHeight;
        int height = weaponsHeight + hatsHeight + clipsHeight + enemiesHeight + actionHeight;

        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        using (var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, 0), new[] { new SKColor(0xF3, 0xC9, 0x9B), new SKColor(0xC9, 0xD8, 0xEA) }, null, SKShaderTileMode.Clamp) })
            canvas.DrawRect(0, 0, width, height, sky);

        float top = 0;
        foreach (var category in categories) { WeaponRow(canvas, category, top); top += WeaponRowHeight; }
        for (int row = 0; row < hatRows; row++) { HatRow(canvas, hats, row, top); top += HatCellHeight; }
        for (int i = 0; i < clips.Count; i++)
        {
            ClipRow(canvas, clips[i], (i % clipColumns) * ClipBlock, top);
            // Moves down only after the last block of a line or the last clip. Five clips in two
            // columns move it after indexes 1, 3 and 4, which matches the three lines in
            // clipsHeight.
            if (i % clipColumns == clipColumns - 1 || i == clips.Count - 1) top += ClipCellHeight;
        }
        EnemyRow(canvas, top); top += WeaponCellHeight;
        ActionRow(canvas, top);

        using var snapshot = surface.Snapshot();
        if (!PictureRasterizer.SavePng(snapshot, path)) return false;
        Log.Info($"item sheet: {catalogue.weaponsById.Count} weapons, {hats.Count} hats, {clips.Count} animations written to {path}");
        return true;
    }

    void RowLabel(SKCanvas canvas, float top, string title, string? note = null)
    {
        canvas.DrawLine(0, top, canvas.DeviceClipBounds.Width, top, line);
        canvas.DrawText(title, 8, top + 24, SKTextAlign.Left, font, ink);
        if (note != null) canvas.DrawText(note, 8, top + 42, SKTextAlign.Left, small, ink);
    }

    /// <summary>Each weapon of a category in the category's first idle pose, facing right then left.</summary>
    void WeaponRow(SKCanvas canvas, WeaponCategory category, float top)
    {
        RowLabel(canvas, top, category.id, Hold(category));
        int cell = CellWidthOf(category);
        for (int i = 0; i < category.weapons.Count; i++)
        {
            var weapon = category.weapons[i];
            Wear(items, weapon, catalogue.DefaultHat);
            for (int facing = 0; facing < 2; facing++)
            {
                // Weapons advance by two cells: with 306 px cells, weapon 1 facing left starts at
                // 170 + 3 * 306 = 1088.
                float left = LabelWidth + (i * 2 + facing) * cell;
                FigureSheet.Pose(fighter, category.IdleName, 0f, facing == 1);
                // The feet stand off centre, away from the side faced: at 0.4, a figure facing
                // right leaves 60% of the cell for the weapon in front of it.
                DrawCell(canvas, left, top, cell, WeaponCellHeight, WeaponScale,
                    facing == 0 ? $"{weapon.id} {weapon.EnglishName}" : "facing left", new Vector2(0f, 0f), anchor: facing == 0 ? 0.4f : 0.6f);
                DrawInsets(canvas, fighter, left, top + WeaponCellHeight);
            }
        }
    }

    /// <summary>Wide enough for the category's longest picture held out in front.</summary>
    static int CellWidthOf(WeaponCategory c)
    {
        float longest = 0f;
        foreach (var w in c.weapons) if (w.sprite != null) longest = Math.Max(longest, w.sprite.WorldSize.Y);
        // A longest picture of 2 units gives 2 * 110 * 0.8 + 130 = 306 px. With no pictures the
        // 130 is raised to 230, and from about 3.3 units the cap of 420 holds. Write and WeaponRow
        // both call this, so the measured and drawn widths agree.
        return Math.Clamp((int)(longest * WeaponScale * 0.8f + 130f), WeaponCell, 420);
    }

    static string Hold(WeaponCategory c) => c.twoHanded ? "two hands" : c.dualWield ? "one in each hand" : "one hand";

    /// <summary>Head close-ups of every hat, facing right then left.</summary>
    void HatRow(SKCanvas canvas, List<Hat> hats, int row, float top)
    {
        RowLabel(canvas, top, row == 0 ? "Hats" : "Hats, cont.");
        var weapon = catalogue.DefaultWeapon;
        for (int i = 0; i < HatsPerRow; i++)
        {
            int index = row * HatsPerRow + i;
            // The last row may be partly filled.
            if (index >= hats.Count) break;
            Wear(items, weapon, hats[index]);
            for (int facing = 0; facing < 2; facing++)
            {
                float left = LabelWidth + (i * 2 + facing) * HatCell;
                FigureSheet.Pose(fighter, "FistIdle", 0f, facing == 1);
                // Read after Pose, because the head moves with the pose and the facing. The rig
                // must have a bone of this name; a null here would throw.
                var head = fighter.FindBone("head")!.Position;
                DrawCell(canvas, left, top, HatCell, HatCellHeight, HatScale,
                    facing == 0 ? hats[index].id : "", new Vector2(head.X, head.Y + 0.2f), ground: false);
            }
        }
    }

    /// <summary>One animation at evenly spread moments in its category's weapon, and its strike moment mirrored.</summary>
    void ClipRow(SKCanvas canvas, AnimationClip clip, float x, float top)
    {
        // Blocks side by side share one top, so only the first draws the rule across the sheet.
        if (x == 0) canvas.DrawLine(0, top, canvas.DeviceClipBounds.Width, top, line);
        canvas.DrawText(clip.Name, x + 8, top + 24, SKTextAlign.Left, font, ink);
        canvas.DrawText($"{clip.Duration:0.00} s", x + 8, top + 42, SKTextAlign.Left, small, ink);
        Wear(items, WeaponFor(catalogue, clip.Name), catalogue.DefaultHat);
        for (int s = 0; s <= ClipSamples; s++)
        {
            bool mirrored = s == ClipSamples;
            // Dividing by 4 puts the fifth sample on the clip's end: 0.8 s gives 0, 0.2, 0.4, 0.6
            // and 0.8.
            float t = mirrored ? FigureSheet.StrikeMoment(clip) : clip.Duration * s / (ClipSamples - 1);
            FigureSheet.Pose(fighter, clip.Name, t, mirrored);
            DrawCell(canvas, x + LabelWidth + s * ClipCell, top, ClipCell, ClipCellHeight, ClipScale,
                mirrored ? $"{t:0.00} facing left" : $"{t:0.00}", Vector2.Zero);
        }
    }

    /// <summary>The first weapon of the clip's category that shows (the bare fist shows nothing, so fists wear the next).</summary>
    internal static Weapon WeaponFor(ItemCatalogue catalogue, string clip)
    {
        // Categories are tried in catalogue order, by id as a prefix of the clip's name. A match
        // that holds only the bare fist does not end the search: later categories are tried, then
        // the default weapon.
        foreach (var c in catalogue.config.weaponCategories)
        {
            if (!clip.StartsWith(c.id, StringComparison.Ordinal)) continue;
            foreach (var w in c.weapons) if (w.EnglishName != Weapon.UnarmedName) return w;
        }
        return catalogue.DefaultWeapon;
    }

    /// <summary>The enemy dressed by enemy equipping: each weapon enemies may carry, and the two-strikers' looks, facing left (they come from the right).</summary>
    void EnemyRow(SKCanvas canvas, float top)
    {
        RowLabel(canvas, top, "Enemies", "as equipped for enemies");
        fighter.GameObject.SetActive(false);
        enemy.GameObject.SetActive(true);
        var looks = new List<(Weapon Weapon, Hat Hat, RailFist.Engine.Mathematics.Color Tint, string Label)>();
        var red = RailFist.Engine.Mathematics.Color.FromHex("#D0312D");
        var blue = RailFist.Engine.Mathematics.Color.FromHex("#2F6FD6");
        var black = RailFist.Engine.Mathematics.Color.FromHex("#101014");
        // The look is added only if the catalogue has both ids; otherwise the following looks
        // close up and leave no gap.
        if (catalogue.weaponsById.TryGetValue("dagger1", out var d1) && catalogue.hatsById.TryGetValue("jason", out var jason)) looks.Add((d1, jason, red, "red two-striker"));
        if (catalogue.weaponsById.TryGetValue("dagger3", out var d3) && catalogue.hatsById.TryGetValue("spikey", out var spikey)) looks.Add((d3, spikey, blue, "blue two-striker"));
        int hatIndex = 0;
        foreach (var w in catalogue.npcWeapons)
        {
            // Hats repeat in turn: with three, the fourth weapon gets the first hat again. The
            // count test also keeps the remainder from dividing by zero.
            var hat = catalogue.npcHats.Count > 0 ? catalogue.npcHats[hatIndex++ % catalogue.npcHats.Count] : catalogue.DefaultHat;
            looks.Add((w, hat, black, w.id + " " + hat.id));
        }
        // Looks that would cross the right edge are left out; a 4250 px sheet has room for 17.
        for (int i = 0; i < looks.Count && LabelWidth + (i + 1) * WeaponCell <= canvas.DeviceClipBounds.Width; i++)
        {
            var (weapon, hat, tint, label) = looks[i];
            EnemyOutfit.Wear(weapon, enemyItems);
            EnemyOutfit.Wear(hat, enemyItems.hatSprite);
            enemyItems.hatSprite.Color = tint;
            bool armed = tint != black;
            // The same sprites serve each look, so the weapon colour is set in both cases, or a
            // red tint would stay on the next weapon. Black marks the ordinary looks and colours
            // only their hats.
            enemyItems.weapon1Sprite.Color = enemyItems.weapon2Sprite.Color = armed ? tint : RailFist.Engine.Mathematics.Color.White;
            FigureSheet.Pose(enemy, weapon.category.RunName, 0.12f, mirrored: true);
            DrawCell(canvas, LabelWidth + i * WeaponCell, top, WeaponCell, WeaponCellHeight, WeaponScale, label, Vector2.Zero);
        }
        // ActionRow draws the fighter next, so the swap is undone here.
        enemy.GameObject.SetActive(false);
        fighter.GameObject.SetActive(true);
    }

    /// <summary>A straight sword's swing with its trail, then the fighter struck down: the items fall, lie, and are put back.</summary>
    void ActionRow(SKCanvas canvas, float top)
    {
        RowLabel(canvas, top, "Trail, drop", "real frames");
        float left = LabelWidth;
        void Cell(string label, bool mirrored = false, bool loose = false)
        {
            // A cell with loose items frames the figure and where they lie.
            var focus = loose ? LooseMiddle() / 2f : Vector2.Zero;
            // Half the loose items' mean x lies midway between the figure's origin at 0 and the
            // items: a mean of -3 puts -1.5 at the middle of the cell, with both in view.
            DrawCell(canvas, left, top, ActionCell, WeaponCellHeight, WeaponScale, label, new Vector2(focus.X, 0f),
                anchor: loose ? 0.5f : mirrored ? 0.65f : 0.35f);
            left += ActionCell;
        }
        if (catalogue.weaponsById.TryGetValue("sword1h0", out var sword)) Wear(items, sword, catalogue.DefaultHat);
        // The clip cells end on a mirrored pose, so facing and track are reset before the attack
        // is set to play through real frames.
        fighter.FlipX = false;
        fighter.ClearTrack();
        fighter.SetAnimation(items.GetAttackString(1), false);
        items.ToggleTrails(true);
        for (int i = 1; i <= 3; i++)
        {
            Frame(3);
            Cell($"swing, trail on, {i * 0.05f:0.00} s");
        }
        items.ToggleTrails(false);
        Frame(15);
        Cell("0.25 s after trail off");

        foreach (bool mirrored in new[] { false, true })
        {
            FigureSheet.Pose(fighter, items.GetIdleString(), 0f, mirrored);
            // A quarter of a heavy blow from the front, as the fighter's fall passes it on.
            items.DropItems(new Vector2(mirrored ? 4f : -4f, 3f));
            // 9 frames make 0.15 s; the 90 below add 1.5 s, which gives the 1.65 s in the second
            // label.
            Frame(9);
            Cell(mirrored ? "facing left: drop, 0.15 s" : "drop, 0.15 s", mirrored, loose: true);
            Frame(90);
            Cell("lying, 1.65 s", mirrored, loose: true);
            // The next pass drops the same items facing the other way, so they must be back on the
            // figure first.
            items.RecoverItems();
            FigureSheet.Pose(fighter, items.GetIdleString(), 0f, mirrored);
            Cell("recovered", mirrored);
        }
    }

    /// <summary>
    /// The equip calls take no item and work from the current fields, so both fields are set first.
    /// </summary>
    internal static void Wear(FighterLoadout items, Weapon weapon, Hat hat)
    {
        items.currentWeapon = weapon;
        items.currentHat = hat;
        items.EquipCurrentWeapon(false);
        items.EquipCurrentHat(false);
    }

    /// <summary>
    /// Draws the scene (the figure, and the loose items lying where they fell) in a cell, the figure's
    /// feet on the cell's ground line, or <paramref name="focus"/> at its middle.
    /// </summary>
    void DrawCell(SKCanvas canvas, float left, float top, int cellWidth, int cellHeight, float scale,
        string label, Vector2 focus, bool ground = true, float anchor = 0.5f)
    {
        // In a 360 px cell the ground line is at top + 338, which is 322 px down the picture that
        // starts at top + 16. Without ground, the focus sits 55% of the way down the cell.
        float baseline = ground ? top + cellHeight - 22 : top + cellHeight * 0.55f;
        if (ground) canvas.DrawLine(left + cellWidth * 0.05f, baseline, left + cellWidth * 0.95f, baseline, line);
        // The cell's picture starts under its label.
        float pictureTop = top + 16;
        Draw(canvas, left, pictureTop, cellWidth, (int)(top + cellHeight - pictureTop), focus, new Vector2(cellWidth * anchor, baseline - pictureTop), scale);
        canvas.DrawText(label, left + 6, top + 14, SKTextAlign.Left, small, ink);
    }

    /// <summary>The scene through the game's renderer, world <paramref name="focus"/> at pixel <paramref name="at"/> of a cell placed at (<paramref name="left"/>, <paramref name="top"/>).</summary>
    void Draw(SKCanvas canvas, float left, float top, int width, int height, Vector2 focus, Vector2 at, float scale)
    {
        // The one camera is aimed anew for each picture, so this must come before the draw;
        // clearing keeps the previous cell out of the new one.
        CellCamera.Frame(scene, camera, width, height, focus, at, scale);
        using var cell = renderer.Draw(scene, clear: true);
        SheetRenderer.Place(canvas, cell, left, top);
    }

    /// <summary>Close-ups of the near hand and the far hand below the cell, where the grips are judged.</summary>
    void DrawInsets(SKCanvas canvas, SkeletonAnimation figure, float left, float top)
    {
        DrawInset(canvas, figure, ItemSlots.RigWeaponRight, "near hand", left + 4, top);
        DrawInset(canvas, figure, ItemSlots.RigWeaponLeft, "far hand", left + 8 + InsetSize, top);
    }

    void DrawInset(SKCanvas canvas, SkeletonAnimation figure, string slot, string label, float x, float top)
    {
        // Taken from the pose as it stands, so the caller must pose the figure first. The slot
        // must exist in the rig.
        var hand = figure.FindSlot(slot)!.Position;
        var box = new SKRect(x, top + 14, x + InsetSize, top + 14 + InsetSize);
        using (var back = new SKPaint { Color = new SKColor(255, 255, 255, 70) }) canvas.DrawRect(box, back);
        canvas.DrawText(label, x + 2, top + 11, SKTextAlign.Left, small, ink);
        Draw(canvas, box.Left, box.Top, InsetSize, InsetSize, new Vector2(hand.X, hand.Y), new Vector2(InsetSize * 0.5f, InsetSize * 0.5f), InsetScale);
        canvas.DrawRect(box, line);
    }

    /// <summary>
    /// Mean position of the items that have been dropped, told by their having no parent. Bodies at
    /// x = -2 and -4 give -3; with none loose it returns zero instead of dividing by zero.
    /// </summary>
    Vector2 LooseMiddle()
    {
        Vector2 sum = Vector2.Zero;
        int n = 0;
        foreach (var body in items.rigidBodies)
            if (body.Transform.Parent == null) { var p = body.Transform.Position; sum += new Vector2(p.X, p.Y); n++; }
        return n == 0 ? Vector2.Zero : sum / n;
    }

    /// <summary>
    /// Releases what the stage created itself; the skeleton data and the picture library belong to
    /// the caller.
    /// </summary>
    public void Dispose()
    {
        scene.Dispose();
        renderer.Dispose();
        font.Dispose();
        small.Dispose();
        ink.Dispose();
        line.Dispose();
    }
}
