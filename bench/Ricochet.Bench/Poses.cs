using System.Numerics;
using Ricochet.Engine.Scene;

namespace Ricochet.Bench;

/// <summary>poses: every level idle and replayed, a checksum of every object's pose every 60 frames, to compare two builds frame for frame.</summary>
internal static class Poses
{
    public static int Run(string[] args)
    {
        var content = Shipped.LoadContent();
        for (int level = 0; level < content.BuildList.Count; level++)
        {
            if (content.BuildList[level].IsEmpty)
            {
                continue;
            }

            foreach (bool winning in new[] { false, true })
            {
                // A level with no recorded clear (the gunner levels) is played idle only.
                if (winning && !Shipped.HasWinning(level))
                {
                    continue;
                }

                var h = Shipped.Open(content, level, winning ? Shipped.Winning(level) : Shipped.Tap());
                var sums = new List<string>();
                for (int f = 0; f < 1800; f += 60)
                {
                    h.Run(60);
                    sums.Add(Sum(h.Host.World).ToString("x4"));
                }

                Console.WriteLine($"{level} {(winning ? "winning" : "idle")} {string.Join(' ', sums)}");
            }
        }

        return 0;
    }

    private static ulong Sum(World world)
    {
        ulong h = 1469598103934665603;
        foreach (GameObject go in world.Objects)
        {
            Vector3 p = go.Transform.Position;
            Quaternion q = go.Transform.Rotation;
            foreach (float v in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, go.ActiveSelf ? 1f : 0f])
            {
                h = (h ^ (uint)BitConverter.SingleToInt32Bits(v)) * 1099511628211;
            }
        }

        return h & 0xffff;
    }
}
