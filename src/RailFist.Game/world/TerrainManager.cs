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

    internal Terrain2D _terrain = null!;
    Camera? _camera;
    Transform? _cameraTransform;
    internal readonly GameObject[] _terrainPieces = new GameObject[2];
    readonly MeshRenderer[] pieceMeshes = new MeshRenderer[2];
    internal int _currentTerrainPieceIndex = -1;
    internal float _meshMaxX;

    public Terrain2D Terrain => _terrain;
    public int CurrentTerrainPieceIndex => _currentTerrainPieceIndex;
    public float MeshMaxX => _meshMaxX;
    public MeshRenderer PieceMesh(int index) => pieceMeshes[index];

    /// <summary>The most samples one piece can have; every piece's buffers are made this big at the start.</summary>
    public int MostSamplesPerPiece { get; private set; }

    protected override void Awake()
    {
        Transform.LocalPosition = Vector3.Zero;
        _camera = Scene.MainCamera;
        _cameraTransform = _camera?.Transform;
        _terrain = new Terrain2D();

        terrainMaterial ??= new WorldMaterial();
        terrainMaterial.texture = PictureCatalog.Current != null && PictureCatalog.Current.TryGet(textureResource, out _) ? textureResource : "";
        if (terrainMaterial.texture.Length == 0) Log.Info($"terrain: no \"{textureResource}\" picture; the band takes its flat colour");
        // The band's picture spans two band lengths and repeats along the whole piece.
        else if (terrainMaterial.textureRepeat == Vector2.One) terrainMaterial.textureRepeat = new Vector2(0.5f, 1f);

        for (int i = 0; i < _terrainPieces.Length; i++)
        {
            var piece = new GameObject(Scene, "mesh" + i, Transform);
            piece.AddComponent<MeshCollider>().physicsMaterial = physicsMaterial;
            var mesh = piece.AddComponent<MeshRenderer>();
            terrainMaterial.ApplyTo(mesh);
            _terrainPieces[i] = piece;
            pieceMeshes[i] = mesh;
        }
        MostSamplesPerPiece = _terrain.MostSamples(pieceWidth);
        foreach (var mesh in pieceMeshes) _terrain.Reserve(mesh, MostSamplesPerPiece);
    }

    protected override void Update()
    {
        if (_camera == null || _cameraTransform == null)
        {
            // A camera made after the terrain is found on the first frame instead.
            _camera = Scene.MainCamera;
            _cameraTransform = _camera?.Transform;
        }
        if (_camera == null || _cameraTransform == null) return;
        float cx = Transform.InverseTransformPoint(_cameraTransform.Position).X;
        float s = OrthographicSize();
        if (cx + 2f * s > _meshMaxX)
        {
            _currentTerrainPieceIndex = _currentTerrainPieceIndex >= 1 ? 0 : _currentTerrainPieceIndex + 1;
            _meshMaxX += pieceWidth;
            _terrain.GenerateMeshWithWidth(_meshMaxX, pieceMeshes[_currentTerrainPieceIndex]);
        }
    }

    /// <summary>
    /// The perspective camera's counterpart of an orthographic size: half the view's height at the
    /// terrain's depth, in terrain units across (the pieces are laid out across, and a terrain that is
    /// stretched across must be measured that way to stay covered).
    /// </summary>
    float OrthographicSize()
    {
        float halfHeight = _camera!.HalfExtentsAt(Transform.Position.Z).Y;
        float scale = MathF.Abs(Transform.LossyScale.X);
        return scale > 0f ? halfHeight / scale : 0f;
    }
}
