using RailFist.Engine.Resources;

namespace RailFist.Game.Tests.Items;

/// <summary>
/// Serves a placement file of the test's own as "ItemPos" (a content folder holding only it) until
/// disposed. Made after the scene is built, so the catalogue, pictures and figure come from the game.
/// </summary>
public sealed class PlacementFixture : IDisposable
{
    readonly string previousRoot = ContentStore.Root;
    readonly string folder = Path.Combine(Path.GetTempPath(), "railfist-itempos-" + Guid.NewGuid().ToString("N"));

    public PlacementFixture(string itemPosJson)
    {
        Directory.CreateDirectory(folder);
        Write(itemPosJson);
        ContentStore.Root = folder;
    }

    /// <summary>Replaces the file (the root is set again so the cached text is dropped).</summary>
    public void Write(string itemPosJson)
    {
        File.WriteAllText(Path.Combine(folder, "ItemPos.json"), itemPosJson);
        ContentStore.Root = folder;
    }

    public void Dispose()
    {
        ContentStore.Root = previousRoot;
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Placements whose left and right values, and each weapon's, all differ, so a swap shows.</summary>
    public const string Distinct = """
        {
          "weaponCategories": [
            { "id": "Fist", "weapons": [
              { "EnglishName": "Hand Wraps", "rightPos": { "x": 0.01, "y": 0.02 }, "rightRotZ": -80, "rightLocalScale": { "x": 1.1, "y": 1.2 },
                "leftPos": { "x": -0.03, "y": 0.04 }, "leftRotZ": -100, "leftLocalScale": { "x": 0.9, "y": 0.8 } } ] },
            { "id": "Dagger", "weapons": [
              { "EnglishName": "Crescent Dagger", "rightPos": { "x": 0.05, "y": 0.06 }, "rightRotZ": 170, "rightLocalScale": { "x": 1.3, "y": 1.4 },
                "leftPos": { "x": -0.07, "y": 0.08 }, "leftRotZ": -170, "leftLocalScale": { "x": 0.7, "y": 0.6 } } ] },
            { "id": "Axe", "weapons": [
              { "EnglishName": "Hatchet", "Pos": { "x": 0.09, "y": -0.1 }, "RotZ": 12, "LocalScale": { "x": 1.5, "y": 1.6 } } ] },
            { "id": "Sword2h", "weapons": [
              { "EnglishName": "Great Sword", "Pos": { "x": -0.11, "y": 0.12 }, "RotZ": -14, "LocalScale": { "x": 0.95, "y": 1.05 } } ] }
          ],
          "hats": [
            { "id": "hat0", "Pos": { "x": 0.02, "y": 0.3 }, "RotZ": 5, "LocalScale": { "x": 1, "y": 1 } },
            { "id": "bandana", "Pos": { "x": -0.02, "y": 0.27 }, "RotZ": -5, "LocalScale": { "x": 1.1, "y": 1.1 } }
          ]
        }
        """;
}
