using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Rendering;

namespace RailFist.Game.World;

/// <summary>
/// Keeps the rolling terrain ahead of the camera: whenever the view comes within two half-heights of
/// the built end, the older of two pieces is rebuilt 3500 units further right, one piece per frame.
/// Works in its own units, so a scaled parent can set the terrain far behind the fight at any size.
/// </summary>
public sealed class TerrainManager : Component
{
    public const float pieceWidth = 3500f;
    public const string textureResource = "testTexture";

    public object? physicsMaterial;
    public WorldMaterial terrainMaterial = new();

    internal TerrainPieces terrain = null!;
    Camera? camera;
    Transform? cameraTransform;
    internal readonly GameObject[] terrainPieces = new GameObject[2];
    readonly MeshRenderer[] pieceMeshes = new MeshRenderer[2];
    internal int currentTerrainPieceIndex = -1;
    internal float meshMaxX;

    public TerrainPieces Terrain => terrain;
    public int CurrentTerrainPieceIndex => currentTerrainPieceIndex;
    public float MeshMaxX => meshMaxX;
    public MeshRenderer PieceMesh(int index) => pieceMeshes[index];

    /// <summary>The most samples one piece can have; every piece's buffers are made this big at the start.</summary>
    public int MostSamplesPerPiece { get; private set; }

    protected override void Awake()
    {
        Transform.LocalPosition = Vector3.Zero;
        camera = Scene.MainCamera;
        cameraTransform = camera?.Transform;
        terrain = new TerrainPieces();

        terrainMaterial ??= new WorldMaterial();
        terrainMaterial.texture = PictureCatalog.Current != null && PictureCatalog.Current.TryGet(textureResource, out _) ? textureResource : "";
        if (terrainMaterial.texture.Length == 0) Log.Info($"terrain: no \"{textureResource}\" picture; the band takes its flat colour");
        // The band's picture spans two band lengths and repeats along the whole piece.
        else if (terrainMaterial.textureRepeat == Vector2.One) terrainMaterial.textureRepeat = new Vector2(0.5f, 1f);

        for (int i = 0; i < terrainPieces.Length; i++)
        {
            var piece = new GameObject(Scene, "mesh" + i, Transform);
            piece.AddComponent<MeshCollider>().physicsMaterial = physicsMaterial;
            var mesh = piece.AddComponent<MeshRenderer>();
            terrainMaterial.ApplyTo(mesh);
            terrainPieces[i] = piece;
            pieceMeshes[i] = mesh;
        }
        MostSamplesPerPiece = terrain.MostSamples(pieceWidth);
        foreach (var mesh in pieceMeshes) terrain.Reserve(mesh, MostSamplesPerPiece);
    }

    protected override void Update()
    {
        if (camera == null || cameraTransform == null)
        {
            // A camera made after the terrain is found on the first frame instead.
            camera = Scene.MainCamera;
            cameraTransform = camera?.Transform;
        }
        if (camera == null || cameraTransform == null) return;
        float cx = Transform.InverseTransformPoint(cameraTransform.Position).X;
        float s = OrthographicSize();
        if (cx + 2f * s > meshMaxX)
        {
            currentTerrainPieceIndex = currentTerrainPieceIndex >= 1 ? 0 : currentTerrainPieceIndex + 1;
            meshMaxX += pieceWidth;
            terrain.GenerateMeshWithWidth(meshMaxX, pieceMeshes[currentTerrainPieceIndex]);
        }
    }

    /// <summary>
    /// The perspective camera's counterpart of an orthographic size: half the view's height at the
    /// terrain's depth, in terrain units across (the pieces are laid out across, and a terrain that is
    /// stretched across must be measured that way to stay covered).
    /// </summary>
    float OrthographicSize()
    {
        float halfHeight = camera!.HalfExtentsAt(Transform.Position.Z).Y;
        float scale = MathF.Abs(Transform.LossyScale.X);
        return scale > 0f ? halfHeight / scale : 0f;
    }
}
