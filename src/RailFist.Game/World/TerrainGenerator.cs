using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;

namespace RailFist.Game.World;

/// <summary>
/// The terrain's key points: a base line at y = 0 alternating with random crests, produced six at a
/// time into a fixed array that each new terrain piece compacts.
/// </summary>
public sealed class TerrainGenerator
{
    public const int capacity = 1000;
    const int batchSize = 6;

    public float x, y;
    public float dx, dy;
    public float minDeltaX = 200f;
    public float rangeDeltaX = 300f;
    public float zPositionOfTerrain;

    internal readonly Vector3[] terrainKeyPoints = new Vector3[capacity];
    internal int lastGeneratedPointIndex = -1;
    readonly IEnumerator<Vector3> keyPointSource;
    readonly int screenWidth;

    /// <summary><paramref name="screenWidth"/> in pixels: the first key point lies that far left of the origin.</summary>
    public TerrainGenerator(int screenWidth)
    {
        this.screenWidth = screenWidth;
        keyPointSource = KeyPoints();
    }

    /// <summary>Uses the running scene's screen width.</summary>
    public TerrainGenerator() : this(Scene.HasActive ? Scene.Active.Input.ScreenWidth : 0) { }

    public int LastGeneratedPointIndex => lastGeneratedPointIndex;

    /// <summary>Where the first key point lies across: a screen width left of the origin.</summary>
    public float FirstX => -screenWidth;

    /// <summary>The key point at <paramref name="index"/>, generating the next batch when it lies past the newest.</summary>
    public Vector3 this[int index]
    {
        get
        {
            if (index < 0)
            {
                Log.Warning($"terrain: key point {index} asked for; using point 0");
                index = 0;
            }
            if (index > lastGeneratedPointIndex)
            {
                if (lastGeneratedPointIndex + batchSize >= capacity)
                {
                    Log.Error($"terrain: key points full at {capacity}; repeating the newest");
                    return terrainKeyPoints[Math.Max(0, lastGeneratedPointIndex)];
                }
                for (int i = 0; i < batchSize; i++)
                {
                    keyPointSource.MoveNext();
                    terrainKeyPoints[++lastGeneratedPointIndex] = keyPointSource.Current;
                }
                // Callers ask at most one past the newest, so one batch covers them; guard the rest.
                if (index > lastGeneratedPointIndex) index = lastGeneratedPointIndex;
            }
            return terrainKeyPoints[index];
        }
    }

    /// <summary>Drops the key points before <paramref name="lastUsedIndex"/>, which becomes index 0.</summary>
    public void ResetToLastUsedIndex(int lastUsedIndex)
    {
        if (lastUsedIndex == 0 || lastGeneratedPointIndex <= 0) return;
        if (lastUsedIndex < 0 || lastUsedIndex > lastGeneratedPointIndex)
        {
            Log.Warning($"terrain: cannot keep key points from {lastUsedIndex} of {lastGeneratedPointIndex + 1}; keeping all");
            return;
        }
        Array.Copy(terrainKeyPoints, lastUsedIndex, terrainKeyPoints, 0, lastGeneratedPointIndex - lastUsedIndex + 1);
        lastGeneratedPointIndex -= lastUsedIndex;
    }

    IEnumerator<Vector3> KeyPoints()
    {
        int s = -1;
        yield return new Vector3(-screenWidth, y, zPositionOfTerrain);
        while (true)
        {
            // Drawn on the way up only, so each crest falls back as far as it rose.
            if (s == 1)
            {
                dx = CosmeticRng.Float(minDeltaX, minDeltaX + rangeDeltaX);
                dy = CosmeticRng.Float(0f, dx * 0.125f);
            }
            x += dx * 3f;
            y += dy * 10f * s;
            s = -s;
            yield return new Vector3(x, y, zPositionOfTerrain);
        }
    }
}
