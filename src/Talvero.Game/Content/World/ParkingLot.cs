using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Content;

/// <summary>One parking bay of a lot: its centre on the ground and the yaw a vehicle parked in it faces.</summary>
public readonly record struct Bay(Vector3 Center, float Yaw, Vector2 Size);

/// <summary>A paved lot of bay rows facing each other across aisles.</summary>
public sealed class ParkingLot
{
    public SceneObject Root { get; private set; } = null!;
    public List<Bay> Bays { get; } = new();
    /// <summary>The paved area (x across the rows, z along them... in the lot's own turn).</summary>
    public Footprint Area { get; private set; }

    /// <summary>
    /// Lays out <paramref name="rows"/> rows of <paramref name="baysPerRow"/> bays, pairs of rows
    /// back to back with an aisle of <paramref name="aisle"/> metres between pairs. The rows run along
    /// the lot's X; bays open toward the aisles. Bays are listed row by row.
    /// </summary>
    public static ParkingLot Build(World world, Vector3 center, float yaw, int rows, int baysPerRow, Vector2 baySize,
        float aisle = 7f, SceneObject? parent = null)
    {
        rows = Math.Max(1, rows);
        baysPerRow = Math.Max(1, baysPerRow);
        var lot = new ParkingLot();
        var root = new SceneObject(world, "Parking lot", parent);
        root.Transform.LocalPosition = center;
        root.Transform.LocalRotation = MeshKit.Yaw(yaw);
        lot.Root = root;
        // rows come in back-to-back pairs; each pair has an aisle on its open side
        int pairs = (rows + 1) / 2;
        float depth = pairs * (2f * baySize.Y) + (pairs + 1) * aisle;
        float width = baysPerRow * baySize.X + 2f * aisle;
        Props.Pad(world, Vector3.Zero, new Vector2(width, depth), 0f, Palette.AsphaltDark, root);
        var rot = MeshKit.Yaw(yaw);
        float z = -depth * 0.5f + aisle;
        for (int r = 0; r < rows; r++)
        {
            bool facingDown = r % 2 == 0;
            float rowZ = z + baySize.Y * 0.5f;
            // the first row of a pair opens toward -Z (the aisle before it), the second toward +Z
            float rowYaw = facingDown ? 0f : 180f;
            Props.BayRow(world, new Vector3(0f, 0f, rowZ), rowYaw, baysPerRow, baySize, root);
            for (int i = 0; i < baysPerRow; i++)
            {
                var local = new Vector3((i + 0.5f - baysPerRow * 0.5f) * baySize.X, 0f, rowZ);
                // a car parked nose in faces into the bay, away from the aisle it came from
                lot.Bays.Add(new Bay(center + Vector3.Transform(local, rot), yaw + (facingDown ? 0f : 180f), baySize));
            }
            z += baySize.Y;
            if (!facingDown) z += aisle;
        }
        lot.Area = new Footprint(new Vector2(center.X, center.Z), new Vector2(width, depth) * 0.5f, yaw);
        return lot;
    }
}
