/*
 * Builds the level 10 mission world twice and checks that both builds have the same layout and
 * hold the very same mesh objects. Describe turns a world into text plus a list of meshes, and the
 * test compares the two results once the first host has been disposed.
 */
using System.Text;
using Talvero.Engine;

namespace Talvero.Game.Tests;

public class MissionWorldReuseTests
{
    /// <summary>Every object of the mission world in creation order: name, parent, pose, collider box, mesh.</summary>
    static (string Layout, List<Mesh> Meshes) Describe(HeadlessHost host)
    {
        var sb = new StringBuilder();
        var meshes = new List<Mesh>();
        var env = GameController.instance!.NewEnv!;
        foreach (var o in host.World.Objects)
        {
            // Lamps are let in by name, wherever they hang; other objects count only if they are
            // NewEnv or stand below it.
            if (!o.IsChildOf(env) && o != env && o.Name != "Lamp") continue;
            sb.Append(o.Name).Append(" < ").Append(o.Parent?.Name).Append(' ').Append(o.Transform.Position).Append(' ').Append(o.Transform.Rotation);
            if (o.GetComponent<BoxCollider>() is { } box) sb.Append(" box ").Append(box.Center).Append(box.Size);
            if (o.GetComponent<Light>() is { } light) sb.Append(" light ").Append(light.Range);
            if (o.GetComponent<MeshRenderer>() is { Mesh: { } mesh } r)
            {
                sb.Append(" mesh ").Append(mesh.Name).Append(' ').Append(mesh.VertexCount).Append(' ').Append(r.SharedMaterial?.Name);
                meshes.Add(mesh);
            }
            sb.AppendLine();
        }
        return (sb.ToString(), meshes);
    }

    [Fact]
    public void A_second_mission_build_makes_the_same_world_around_the_same_meshes()
    {
        string first;
        List<Mesh> firstMeshes;
        using (var host = LevelPlay.Start(10)) (first, firstMeshes) = Describe(host);
        using (var again = LevelPlay.Start(10))
        {
            var (second, secondMeshes) = Describe(again);
            Assert.Equal(first, second);
            Assert.Equal(firstMeshes.Count, secondMeshes.Count);
            // Assert.Same compares references, so an equal but newly built mesh fails. Both lists
            // follow the order of World.Objects, so one index means one object in each.
            for (int i = 0; i < firstMeshes.Count; i++) Assert.Same(firstMeshes[i], secondMeshes[i]);
        }
        Assert.Contains("Colliders < NewEnv", first);
        Assert.Contains("Building < Colliders", first);
    }
}
