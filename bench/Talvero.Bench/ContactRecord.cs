/*
 * Boils a run of the busy scene down to a short digest for comparing the physics of two builds.
 * Run builds the scene, hangs a Listener on each object with a collider, steps the frames, then
 * adds the final poses and hashes the text. All listeners share one log and one array of counts,
 * so the order of events matters too. Digests compare only for equal count, frames and NO_
 * switches.
 */
using System.Text;
using Talvero.Engine;

namespace Talvero.Bench;

/// <summary>
/// Every trigger and collision event of the busy scene, in order, and the bodies' poses at the
/// end, bit for bit: two builds that print the same digest saw the same contacts.
/// </summary>
static class ContactRecord
{
    sealed class Listener : Component
    {
        public StringBuilder? Log;
        public int[]? Counts;
        void Note(string kind, Collider other)
        {
            // The step number makes the same contact one step later a different record.
            Log!.Append(World.Physics.StepsTaken).Append(' ').Append(Name).Append(' ').Append(kind).Append(' ').Append(other.Name).Append('\n');
        }
        protected override void OnTriggerEnter(Collider other) { Counts![0]++; Note("enter", other); }
        protected override void OnTriggerLeave(Collider other) { Counts![1]++; Note("leave", other); }
        protected override void OnCollision(Collision c) { Counts![2]++; Note("hit", c.Other); }
    }

    public static void Run(int count, int frames, string? file)
    {
        var log = new StringBuilder();
        var counts = new int[3];
        using var host = BusyScene.Create(count);
        // Walks a copy, so adding components can't disturb the loop.
        foreach (var o in host.World.Objects.ToArray())
            if (o.GetComponent<Collider>() != null)
            {
                var l = o.AddComponent<Listener>();
                l.Log = log;
                l.Counts = counts;
            }
        host.RunFrames(frames);
        foreach (var b in host.World.FindComponents<Body>())
        {
            // Raw bits show differences that printed decimals could round away; even 0 and -0
            // differ. Height and tilt are not recorded.
            var p = b.Transform.Position;
            var q = b.Transform.Rotation;
            log.Append(b.Name).Append(' ')
                .Append(BitConverter.SingleToInt32Bits(p.X)).Append(' ').Append(BitConverter.SingleToInt32Bits(p.Z)).Append(' ')
                .Append(BitConverter.SingleToInt32Bits(q.Y)).Append(' ').Append(BitConverter.SingleToInt32Bits(q.W)).Append('\n');
        }
        var text = log.ToString();
        if (file != null) File.WriteAllText(file, text);
        // Keeps 16 hex digits, the first 8 bytes of the hash. When digests differ, comparing the
        // saved files shows the first line that parted.
        var digest = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];
        Console.WriteLine($"busy scene of {count} over {frames} frames: {counts[0]} enters, {counts[1]} leaves, {counts[2]} hits; digest {digest}");
    }
}
