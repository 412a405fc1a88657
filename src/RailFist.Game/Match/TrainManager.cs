using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;

namespace RailFist.Game.Match;

/// <summary>
/// The endless train under the fighter: seven wagons in a chain. It tracks the wagon under him and
/// moves an end wagon that leaves the view on one side to the other end, at most one a frame.
/// A wagon's x is its right end; it spans x − 5.1 to x.
/// </summary>
public sealed class TrainManager : Component
{
    public const float vagonDistance = 5.1f;
    const float half = vagonDistance / 2f;

    /// <summary>Three wagons going left, then three going right, of the centre one.</summary>
    public GameObject[] trainVagonObjects = Array.Empty<GameObject>();
    public GameObject? centerVagonObject;
    public GameObject? playerObject;
    public readonly List<Wagon> vagons = new();
    public Wagon? leftMostVagon, rightMostVagon, centerVagon;

    protected override void Awake()
    {
        BuildChain();
    }

    /// <summary>Links the wagons left and right of the centre one and lines them up 5.1 apart.</summary>
    public void BuildChain()
    {
        if (centerVagonObject == null || vagons.Count > 0) return;
        centerVagon = new Wagon(centerVagonObject);
        vagons.Add(centerVagon);
        leftMostVagon = rightMostVagon = centerVagon;
        var end = centerVagon;
        for (int i = 0; i < trainVagonObjects.Length; i++)
        {
            var v = new Wagon(trainVagonObjects[i]);
            vagons.Add(v);
            var p = v.go.Transform.Position;
            if (i <= 2)
            {
                end.previous = v;
                v.next = end;
                v.go.Transform.Position = new Vector3(end.X - vagonDistance, p.Y, p.Z);
            }
            else
            {
                end.next = v;
                v.previous = end;
                v.go.Transform.Position = new Vector3(end.X + vagonDistance, p.Y, p.Z);
            }
            if (i == 2) { leftMostVagon = v; end = centerVagon; }
            else if (i == 5) { rightMostVagon = v; end = v; }
            else end = v;
        }
        if (trainVagonObjects.Length > 0 && trainVagonObjects.Length <= 2) leftMostVagon = end;
        else if (trainVagonObjects.Length > 3 && trainVagonObjects.Length < 6) rightMostVagon = end;
    }

    protected override void Update()
    {
        if (centerVagon == null || playerObject == null) return;
        float fighterX = playerObject.Transform.Position.X;
        float d = centerVagon.X - half - fighterX;
        if (d > half) SetCenterVagon(-1, MathF.Abs(d));
        else if (d < -half) SetCenterVagon(1, MathF.Abs(d));
        CheckVagonPositions();
    }

    /// <summary>Walks from the centre wagon towards a side to the wagon under the fighter.</summary>
    public void SetCenterVagon(int side, float distance)
    {
        if (centerVagon == null || playerObject == null || (side != 1 && side != -1)) return;
        float fighterX = playerObject.Transform.Position.X;
        var v = centerVagon;
        while (true)
        {
            if (MathF.Abs(v.X - half - fighterX) < distance) break;
            var step = side > 0 ? v.next : v.previous;
            if (step == null) break;
            v = step;
        }
        centerVagon = v;
    }

    /// <summary>Moves one end wagon that has left the view to the other end.</summary>
    public void CheckVagonPositions()
    {
        var camera = Scene.MainCamera;
        if (camera == null || leftMostVagon == null || rightMostVagon == null || leftMostVagon == rightMostVagon) return;
        float c = camera.Transform.Position.X;
        // The moved wagon's record is relinked rather than made anew, so looping allocates nothing.
        if (leftMostVagon.X - half - c < -20.05f)
        {
            var moved = leftMostVagon;
            leftMostVagon = moved.next!;
            leftMostVagon.previous = null;
            moved.next = null;
            moved.previous = rightMostVagon;
            rightMostVagon.next = moved;
            rightMostVagon = moved;
            moved.go.Transform.Position = moved.previous.go.Transform.Position + new Vector3(vagonDistance, 0f, 0f);
        }
        else if (rightMostVagon.X - half - c > 17.23f)
        {
            var moved = rightMostVagon;
            rightMostVagon = moved.previous!;
            rightMostVagon.next = null;
            moved.previous = null;
            moved.next = leftMostVagon;
            leftMostVagon.previous = moved;
            leftMostVagon = moved;
            moved.go.Transform.Position = moved.next.go.Transform.Position - new Vector3(vagonDistance, 0f, 0f);
        }
    }
}
