/*
 * Gives the physics tests small worlds and a way to read back the contacts in them. Host registers
 * a build callback as a scene, loads it and returns the host, so objects can be looked up at once.
 * Box fills the world with colliders, and Log and Body fetch the components that were attached.
 * ContactLog keeps contacts as text, while ContactCounter only tallies them.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.Physics;

/// <summary>Records the contacts its object hears.</summary>
sealed class ContactLog : Component
{
    public readonly List<string> Lines = new();
    public readonly List<Collision> Collisions = new();
    public Action<Collider>? WhenEntered { get; set; }

    protected override void OnTriggerEnter(Collider other)
    {
        Lines.Add($"enter {other.Object.Name} {other.Object.Tag}");
        // Runs after the line is stored, so a leave caused by the handler is listed behind its
        // enter.
        WhenEntered?.Invoke(other);
    }

    protected override void OnTriggerLeave(Collider other) => Lines.Add($"leave {other.Object.Name} {other.Object.Tag}");

    protected override void OnCollision(Collision collision)
    {
        Collisions.Add(collision);
        Lines.Add($"hit {collision.OtherObject.Name} {collision.OtherTag}");
    }
}

/// <summary>Counts contacts without keeping anything.</summary>
sealed class ContactCounter : Component
{
    /// <summary>
    /// Enters, leaves and collisions share this one total. No text is built, so counting does not
    /// disturb an allocation check.
    /// </summary>
    public int Count;
    protected override void OnTriggerEnter(Collider other) => Count++;
    protected override void OnTriggerLeave(Collider other) => Count++;
    protected override void OnCollision(Collision collision) => Count++;
}

/// <summary>Builds small physics scenes in code.</summary>
static class PhysicsScene
{
    /// <summary>
    /// The caller owns the returned host and disposes it.
    /// </summary>
    public static HeadlessHost Host(Action<World> build)
    {
        var host = new HeadlessHost(w => w.Scenes.Register("Test", 0, build));
        host.LoadScene("Test");
        return host;
    }

    public static SceneObject Box(World world, string name, Vector3 position, Vector3 size, bool trigger = false,
        BodyType? body = null, string tag = "Untagged", float yawDegrees = 0f, bool log = true)
    {
        var o = new SceneObject(world, name) { Tag = tag };
        o.Transform.Position = position;
        o.Transform.Rotation = Transform.FromEuler(0f, yawDegrees, 0f);
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        // Without a body type the box is a collider alone and acts as scenery.
        if (body is BodyType type)
        {
            var b = o.AddComponent<Body>();
            b.Type = type;
        }
        if (log) o.AddComponent<ContactLog>();
        else o.AddComponent<ContactCounter>();
        return o;
    }

    /// <summary>
    /// Null for a box built with log: false, which carries a ContactCounter instead.
    /// </summary>
    public static ContactLog Log(this SceneObject o) => o.GetComponent<ContactLog>()!;
    public static Body Body(this SceneObject o) => o.GetComponent<Body>()!;
}
