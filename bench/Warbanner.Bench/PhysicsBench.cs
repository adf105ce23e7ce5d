/*
 * Measures the physics system on a seeded random battlefield. Run has Build create the field, then
 * alternates Advance, which moves units and reshoots arrows, with a direct call of the physics
 * step; no scene frame is run, so other systems stay out of the figures. After unmeasured warm-up
 * steps it samples time, bytes, contacts and shape tests, and Queries then probes the field as the
 * last step left it. One random generator passes through all these stages, so an extra draw in an
 * early one changes everything after it.
 */
using System.Globalization;
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Physics;

namespace Warbanner.Bench;

/// <summary>
/// A crowded battlefield for the physics: 2,000 walking unit capsules and spheres, 500 arrows and rocks in
/// flight and 2,000 trees, rocks and buildings standing still, on a ground that spans the map. Prints the cost
/// of one physics step, of a frame that owes two steps, the bytes a step allocates, and the queries' cost.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Units, projectiles and statics add up to the 4,500 in the printed names, the ground not
    /// counted. Those names are plain text, so a changed count needs them changed too.
    /// </summary>
    private const int Units = 2000;
    private const int Projectiles = 500;
    private const int Statics = 2000;
    /// <summary>
    /// Half the side of the square ground, in world units: the field runs from -100 to 100 in X and
    /// Z.
    /// </summary>
    private const float FieldHalf = 100f;
    private const int WarmSteps = 3000;
    private const int MeasuredSteps = 600;

    public static void Run(TextWriter output)
    {
        var scene = new Scene(seed: 11);
        var physics = scene.GetSystem<PhysicsSystem>();
        var random = new GameRandom(5);
        var field = Build(scene, random);

        for (var i = 0; i < WarmSteps; i++)
        {
            Advance(field, random);
            physics.OnFixedStep(GameTime.FixedDelta);
        }

        var samples = new double[MeasuredSteps];
        long allocated = 0;
        var contacts = 0;
        var shapeTests = 0;
        for (var i = 0; i < MeasuredSteps; i++)
        {
            Advance(field, random);
            // Advance has already run, so moving the field is not charged to the step. The byte
            // counter is read outside the two clock readings, which keeps its own cost out of the
            // time.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = CostClock.Now();
            physics.OnFixedStep(GameTime.FixedDelta);
            var end = CostClock.Now();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            samples[i] = CostClock.Microseconds(end - start);
            contacts += physics.ContactCount;
            shapeTests += physics.LastStepShapeTests;
        }

        var step = Median(samples);
        Line(output, "physics.step_4500 median_us", step);
        Line(output, "physics.step_4500 p95_us", Percentile(samples, 0.95));
        // Derived, not measured: twice the median of a single step.
        Line(output, "physics.frame_two_steps median_us", step * 2);
        Line(output, "physics.step_4500 alloc_bytes_per_step", allocated / (double)MeasuredSteps);
        Line(output, "physics.step_4500 contacts", contacts / (double)MeasuredSteps);
        Line(output, "physics.step_4500 shape_tests", shapeTests / (double)MeasuredSteps);
        Queries(output, physics, random);
    }

    private static void Queries(TextWriter output, PhysicsSystem physics, GameRandom random)
    {
        var results = new List<Collider>(256);
        var hits = new List<RayHit>(256);
        var overlap = new double[400];
        var ray = new double[400];
        for (var i = 0; i < overlap.Length; i++)
        {
            var center = new Vector3(random.Range(-80f, 80f), 0f, random.Range(-80f, 80f));
            var start = CostClock.Now();
            physics.OverlapSphere(center, 30f, results, PhysicsSystem.MaskOf(PhysicsLayer.Unit));
            overlap[i] = CostClock.MicrosecondsSince(start);

            // The ray falls and moves forward equally, so starting 60 up and 60 back brings it to
            // ground level at the Z that was drawn: a draw of 10 starts at Z -50 and meets height
            // 0 at Z 10, always within 80 of the middle.
            var origin = new Vector3(random.Range(-80f, 80f), 60f, random.Range(-80f, 80f) - 60f);
            start = CostClock.Now();
            physics.Raycast(origin, new Vector3(0f, -1f, 1f), 500f, out _);
            ray[i] = CostClock.MicrosecondsSince(start);
        }

        Line(output, "physics.overlap_sphere_r30 median_us", Median(overlap));
        Line(output, "physics.raycast_camera median_us", Median(ray));
        // Runs once along X from -90 to 90 at height 1, and only the number of hits is reported,
        // not a time.
        physics.RaycastAll(new Vector3(-90f, 1f, 0f), Vector3.UnitX, 180f, hits);
        Line(output, "physics.raycast_all_across_field hits", hits.Count);
    }

    private static Field Build(Scene scene, GameRandom random)
    {
        var ground = scene.Create("Ground");
        // The box is 1 thick and centred at -0.5, which puts its top at height 0, the level the
        // other heights are counted from.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var groundBox = ground.AddComponent<BoxCollider>();
        groundBox.size = new Vector3(FieldHalf * 2f, 1f, FieldHalf * 2f);
        groundBox.layer = PhysicsLayer.Ground;

        for (var i = 0; i < Statics; i++)
        {
            var obj = scene.Create("Static " + i.ToString(CultureInfo.InvariantCulture));
            obj.Transform.Position = RandomPoint(random, 0f);
            obj.Transform.Rotation = MathUtil.Yaw(random.Range(0f, 360f));
            Collider collider;
            // Of every four statics one is a box, one a capsule and two are spheres, so 500, 500
            // and 1,000 of the 2,000.
            switch (i % 4)
            {
                case 0:
                    var box = obj.AddComponent<BoxCollider>();
                    box.size = new Vector3(random.Range(1f, 5f), 3f, random.Range(1f, 5f));
                    collider = box;
                    break;
                case 1:
                    var capsule = obj.AddComponent<CapsuleCollider>();
                    capsule.radius = 0.3f;
                    capsule.height = 4f;
                    collider = capsule;
                    break;
                default:
                    obj.AddComponent<SphereCollider>().radius = random.Range(0.3f, 1.2f);
                    collider = obj.GetComponent<Collider>()!;
                    break;
            }

            collider.layer = PhysicsLayer.Building;
            collider.isObstacle = true;

            // A few standing zones (buff areas) among them.
            collider.isTrigger = i % 50 == 0;
        }

        var units = new Rigidbody[Units];
        var headings = new Vector3[Units];
        for (var i = 0; i < Units; i++)
        {
            var obj = scene.Create("Unit " + i.ToString(CultureInfo.InvariantCulture));
            obj.Transform.Position = RandomPoint(random, 1f);
            var body = obj.AddComponent<Rigidbody>();
            // Units are kinematic because Advance places them by writing their positions; their
            // speed lives in headings, not in the body.
            body.isKinematic = true;
            Collider collider;
            if (i % 5 == 0)
            {
                collider = obj.AddComponent<SphereCollider>();
                ((SphereCollider)collider).radius = 0.5f;
            }
            else
            {
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.radius = 0.4f;
                capsule.height = 2f;
                collider = capsule;
            }

            collider.layer = PhysicsLayer.Unit;
            units[i] = body;
            var angle = random.Range(0f, MathF.Tau);
            // Sine and cosine of one angle make a vector of length 1, so every unit walks at 3.5
            // per second whatever its direction.
            headings[i] = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * 3.5f;
        }

        var projectiles = new Rigidbody[Projectiles];
        for (var i = 0; i < Projectiles; i++)
        {
            var obj = scene.Create("Arrow " + i.ToString(CultureInfo.InvariantCulture));
            obj.Transform.Position = RandomPoint(random, 2f);
            var body = obj.AddComponent<Rigidbody>();
            var collider = obj.AddComponent<SphereCollider>();
            collider.radius = 0.1f;
            collider.isTrigger = true;
            collider.layer = PhysicsLayer.Projectile;
            projectiles[i] = body;
            Launch(body, random);
        }

        return new Field(units, headings, projectiles);
    }

    /// <summary>What the game does between steps: units walk (turning at the edge), spent arrows are shot again.</summary>
    private static void Advance(Field field, GameRandom random)
    {
        const float dt = GameTime.FixedDelta;
        for (var i = 0; i < field.Units.Length; i++)
        {
            var transform = field.Units[i].Transform;
            var next = transform.Position + (field.Headings[i] * dt);
            // The limit of 98 is also the edge of RandomPoint's range, so units start inside it.
            // One that would cross it stays put for this step and turns right round, so its next
            // step leads back over ground it has already walked.
            if (MathF.Abs(next.X) > FieldHalf - 2f || MathF.Abs(next.Z) > FieldHalf - 2f)
            {
                field.Headings[i] = -field.Headings[i];
                next = transform.Position;
            }

            transform.Position = next;
        }

        for (var i = 0; i < field.Projectiles.Length; i++)
        {
            var body = field.Projectiles[i];
            var p = body.Transform.Position;
            // An arrow is spent once it is 0.2 below the ground's top, deeper than its radius of
            // 0.1, or past the ground's edge. Reusing the same body keeps the number in flight at
            // 500 without creating objects during the run.
            if (p.Y < -0.2f || MathF.Abs(p.X) > FieldHalf || MathF.Abs(p.Z) > FieldHalf)
            {
                body.Teleport(RandomPoint(random, 2f));
                Launch(body, random);
            }
        }
    }

    private static void Launch(Rigidbody body, GameRandom random)
    {
        var angle = random.Range(0f, MathF.Tau);
        var speed = random.Range(20f, 60f);
        // Replaces the whole velocity, so nothing of the last flight carries over. The drawn speed
        // is the horizontal part alone; the upward part is drawn apart.
        body.velocity = new Vector3(MathF.Sin(angle) * speed, random.Range(2f, 8f), MathF.Cos(angle) * speed);
    }

    private static Vector3 RandomPoint(GameRandom random, float height) =>
        new(random.Range(-FieldHalf + 2f, FieldHalf - 2f), height, random.Range(-FieldHalf + 2f, FieldHalf - 2f));

    private static double Median(double[] samples) => Percentile(samples, 0.5);

    /// <summary>
    /// Sorts a copy, so the caller's samples keep their order, and picks one real sample without
    /// interpolating: of 600, the median is index 300 and the 95th percentile index 570. The Min
    /// keeps a fraction of 1 inside the array; at least one sample is required.
    /// </summary>
    private static double Percentile(double[] samples, double fraction)
    {
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(fraction * sorted.Length))];
    }

    /// <summary>
    /// The name already holds the key after a space, as in "physics.step_4500 median_us". One
    /// decimal is kept, so an average of 0.04 prints as 0.0.
    /// </summary>
    private static void Line(TextWriter output, string name, double value) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}={value:0.0}"));

    /// <summary>
    /// Units and Headings run in parallel: entry i of both belongs to the same unit, and Advance
    /// turns a unit by overwriting its heading in place.
    /// </summary>
    private sealed record Field(Rigidbody[] Units, Vector3[] Headings, Rigidbody[] Projectiles);
}
