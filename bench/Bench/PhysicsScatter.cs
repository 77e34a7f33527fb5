using System.Numerics;
using Velta.Engine;

namespace Velta.Bench;

/// <summary>The ray-cast benchmarks' scene: colliders scattered over a house-sized volume, and rays at eye height through it.</summary>
internal static class PhysicsScatter
{
    /// <summary>Adds <paramref name="colliders"/> boxes, spheres and capsules in turn and fills <paramref name="rays"/>; the same seed gives the same scene.</summary>
    public static void Build(int colliders, Ray[] rays)
    {
        var random = new Random(7);
        for (var i = 0; i < colliders; i++)
        {
            var go = new GameObject("Collider " + i);
            go.Transform.Position = new Vector3(random.NextSingle() * 60f - 30f, random.NextSingle() * 9f, random.NextSingle() * 60f - 30f);
            go.Transform.Rotation = MathX.Euler(0f, random.NextSingle() * 360f, 0f);
            switch (i % 3)
            {
                case 0:
                    go.AddComponent<BoxCollider>().Size = new Vector3(1f + random.NextSingle(), 2f, 0.2f + random.NextSingle());
                    break;
                case 1:
                    go.AddComponent<SphereCollider>().Radius = 0.3f + random.NextSingle();
                    break;
                default:
                    go.AddComponent<CapsuleCollider>();
                    break;
            }
        }
        for (var i = 0; i < rays.Length; i++)
        {
            var origin = new Vector3(random.NextSingle() * 60f - 30f, 1.6f, random.NextSingle() * 60f - 30f);
            var dir = new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.2f, random.NextSingle() - 0.5f);
            rays[i] = new Ray(origin, dir);
        }
    }
}
