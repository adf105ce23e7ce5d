/*
 * Answers sphere, box and ray queries from the slots, proxies and two grids that the fixed step
 * also uses. Overlap queries go through Overlap and rays through PrepareRay; both call Sync before
 * looking at a grid, then raise the shared stamp so that every proxy counts as unseen. Candidates
 * come from the covered cells and from the list of large colliders, are sifted by layer, trigger
 * flag and bounding box, and only then get the exact ShapeMath test. Because the stamp and the ray
 * cell list are shared, one query must finish before another query or a step begins.
 */
using System.Numerics;
using Warbanner.Engine.Physics;

namespace Warbanner.Engine.Physics;

/// <summary>Overlap and ray queries. They see every collider where its object is now, not at the last step.</summary>
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// SortKey is the owner's creation index times 64 plus the component index, capped at 63:
    /// object 3, component 2 gives 194, ahead of anything on object 4, which starts at 256.
    /// </summary>
    private static readonly Comparison<Collider> ColliderOrder = static (x, y) => x.SortKey.CompareTo(y.SortKey);

    /// <summary>
    /// List.Sort is not stable, so equal distances need the SortKey comparison to come out in the
    /// same order each time.
    /// </summary>
    private static readonly Comparison<RayHit> HitOrder = static (x, y) =>
    {
        var byDistance = x.Distance.CompareTo(y.Distance);
        return byDistance != 0 ? byDistance : x.Collider.SortKey.CompareTo(y.Collider.SortKey);
    };

    /// <summary>
    /// Scratch list refilled by PrepareRay, ordered by the distance at which the ray enters each
    /// cell. Its content belongs to the latest ray only.
    /// </summary>
    private readonly List<RayCell> rayCells = new();

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders that overlap the sphere, in the engine's order
    /// (object creation order, then component order). Returns how many.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        results.Clear();
        // A sphere is a segment whose two ends coincide. The comparison is false for a negative or
        // NaN radius, which returns 0 with the list already emptied; radius 0 probes a single
        // point.
        return radius >= 0f
            ? Overlap(WorldShape.Segment(center, center, radius), results, layerMask, includeTriggers)
            : 0;
    }

    /// <summary>Like <see cref="OverlapSphere"/> for a box of the given half sizes, turned by <paramref name="rotation"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        results.Clear();
        // Negative half sizes count as their absolute values, and a rotation that is not of unit
        // length is normalised before the box is built.
        return Overlap(WorldShape.Box(center, Quaternion.Normalize(rotation), Vector3.Abs(halfExtents)), results, layerMask, includeTriggers);
    }

    /// <summary>Every collider taking part, in the engine's order (navigation bakes its obstacles from these).</summary>
    public int GetAllColliders(List<Collider> results)
    {
        results.Clear();
        for (var i = 0; i < slots.Count; i++)
        {
            // Unregister leaves a null in the slot until a later Register takes it again.
            if (slots[i] is { } collider)
            {
                results.Add(collider);
            }
        }

        // Slots are reused, so slot order says nothing about creation order.
        results.Sort(ColliderOrder);
        return results.Count;
    }

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>; ties go to the first in the
    /// engine's order. A ray that starts inside a collider hits it at distance 0, facing back along the ray.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, int layerMask = AllLayers, bool includeTriggers = true)
    {
        hit = default;
        // The direction comes back with unit length, so the distances below are in world units
        // whatever length the caller passed.
        if (!PrepareRay(origin, ref direction, maxDistance))
        {
            return false;
        }

        var best = float.PositiveInfinity;
        Collider? bestCollider = null;
        var bestNormal = Vector3.Zero;
        // Large colliders are tested ahead of the cells. A hit among them lowers best, which can
        // end the cell walk sooner.
        for (var g = 0; g < 2; g++)
        {
            var large = (g == 0 ? solids : triggers).Large;
            for (var k = 0; k < large.Count; k++)
            {
                TryRay(large[k], origin, direction, maxDistance, layerMask, includeTriggers, ref best, ref bestCollider, ref bestNormal);
            }
        }

        for (var c = 0; c < rayCells.Count; c++)
        {
            var cell = rayCells[c];
            // Cells are sorted by entry distance, so nothing nearer can follow. With best at 5, a
            // cell entered at exactly 5 is still searched, as it may hold a tie that wins on
            // SortKey; one entered at 7 ends the loop.
            if (cell.Enter > best)
            {
                break;
            }

            for (var g = 0; g < 2; g++)
            {
                var items = (g == 0 ? solids : triggers).Items(cell.X, cell.Z);
                for (var k = 0; k < items.Length; k++)
                {
                    TryRay(items[k], origin, direction, maxDistance, layerMask, includeTriggers, ref best, ref bestCollider, ref bestNormal);
                }
            }
        }

        if (bestCollider is null)
        {
            return false;
        }

        hit = new RayHit(bestCollider, origin + (direction * best), bestNormal, best);
        return true;
    }

    /// <summary>Every collider along the ray within <paramref name="maxDistance"/>, nearest first (ties in the engine's order).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RayHit> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        results.Clear();
        if (!PrepareRay(origin, ref direction, maxDistance))
        {
            return 0;
        }

        // There is no early stop here, since farther hits count too. The grids are walked one
        // after the other, so hits are out of order until the final sort.
        for (var g = 0; g < 2; g++)
        {
            var grid = g == 0 ? solids : triggers;
            var large = grid.Large;
            for (var k = 0; k < large.Count; k++)
            {
                CollectRay(large[k], origin, direction, maxDistance, layerMask, includeTriggers, results);
            }

            for (var c = 0; c < rayCells.Count; c++)
            {
                var items = grid.Items(rayCells[c].X, rayCells[c].Z);
                for (var k = 0; k < items.Length; k++)
                {
                    CollectRay(items[k], origin, direction, maxDistance, layerMask, includeTriggers, results);
                }
            }
        }

        results.Sort(HitOrder);
        return results.Count;
    }

    private int Overlap(in WorldShape probe, List<Collider> results, int layerMask, bool includeTriggers)
    {
        Sync();
        // Both grids are given the same cell size, so a range worked out by one is valid for the
        // other.
        var range = solids.RangeOf(probe.Min, probe.Max);
        if (!range.Filed)
        {
            return 0;
        }

        stamp++;
        // A probe too large for cells visits each slot once instead, covering both grids;
        // TryOverlap copes with the empty slots.
        if (range.Large)
        {
            for (var i = 0; i < slots.Count; i++)
            {
                TryOverlap(probe, i, results, layerMask, includeTriggers);
            }
        }
        else
        {
            OverlapInGrid(probe, solids, range, results, layerMask, includeTriggers);
            // Sync has just filed each collider by its present isTrigger, so leaving this grid out
            // loses no solid.
            if (includeTriggers)
            {
                OverlapInGrid(probe, triggers, range, results, layerMask, includeTriggers);
            }
        }

        results.Sort(ColliderOrder);
        return results.Count;
    }

    /// <summary>
    /// A collider is listed in each cell it covers and may turn up several times here; the stamp
    /// lets only the first visit through.
    /// </summary>
    private void OverlapInGrid(in WorldShape probe, BroadphaseGrid grid, in CellRange range, List<Collider> results, int layerMask, bool includeTriggers)
    {
        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var z = range.MinZ; z <= range.MaxZ; z++)
            {
                var items = grid.Items(x, z);
                for (var k = 0; k < items.Length; k++)
                {
                    TryOverlap(probe, items[k], results, layerMask, includeTriggers);
                }
            }
        }

        var large = grid.Large;
        for (var k = 0; k < large.Count; k++)
        {
            TryOverlap(probe, large[k], results, layerMask, includeTriggers);
        }
    }

    /// <summary>
    /// Mask 6 holds layers 1 and 2: shifted right by 2 it leaves 1 and passes, shifted by 3 it
    /// leaves 0 and fails.
    /// </summary>
    private static bool Passes(in Proxy proxy, int layerMask, bool includeTriggers) =>
        ((layerMask >> proxy.Layer) & 1) != 0 && (includeTriggers || !proxy.Trigger);

    private void TryOverlap(in WorldShape probe, int slot, List<Collider> results, int layerMask, bool includeTriggers)
    {
        ref var proxy = ref proxies[slot];
        if (proxy.Stamp == stamp)
        {
            return;
        }

        // Stamped before the tests, so a rejected collider is not tested again from the next cell.
        proxy.Stamp = stamp;
        // A moving collider's cells also cover its sweep, but these bounds are those of its
        // present shape, so cells alone do not make a match. Boxes that merely touch go on to the
        // exact test.
        if (!Passes(proxy, layerMask, includeTriggers) ||
            proxy.Min.X > probe.Max.X || proxy.Max.X < probe.Min.X ||
            proxy.Min.Y > probe.Max.Y || proxy.Max.Y < probe.Min.Y ||
            proxy.Min.Z > probe.Max.Z || proxy.Max.Z < probe.Min.Z)
        {
            return;
        }

        var collider = slots[slot];
        if (collider is not null && ShapeMath.Overlaps(probe, collider.Shape))
        {
            results.Add(collider);
        }
    }

    /// <summary>
    /// The out values have meaning only when this returns true. Like TryOverlap, it stamps the
    /// proxy, so a collider spanning several cells is tested once per ray.
    /// </summary>
    private bool RayMeets(int slot, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, out Collider collider, out float distance, out Vector3 normal)
    {
        collider = null!;
        distance = 0f;
        normal = default;
        ref var proxy = ref proxies[slot];
        if (proxy.Stamp == stamp)
        {
            return false;
        }

        proxy.Stamp = stamp;
        if (!Passes(proxy, layerMask, includeTriggers) || !RayMeetsBounds(proxy, origin, direction, maxDistance))
        {
            return false;
        }

        var candidate = slots[slot];
        if (candidate is null)
        {
            return false;
        }

        collider = candidate;
        return ShapeMath.Raycast(candidate.Shape, origin, direction, maxDistance, out distance, out normal);
    }

    private static bool RayMeetsBounds(in Proxy proxy, Vector3 origin, Vector3 direction, float maxDistance)
    {
        var tStart = 0f;
        var tEnd = maxDistance;
        // The three axes narrow one shared interval. If x allows distances 2 to 6 and z allows 7
        // to 9, the start passes the end and the ray misses.
        return ClipAxis(origin.X, direction.X, proxy.Min.X, proxy.Max.X, ref tStart, ref tEnd) &&
               ClipAxis(origin.Y, direction.Y, proxy.Min.Y, proxy.Max.Y, ref tStart, ref tEnd) &&
               ClipAxis(origin.Z, direction.Z, proxy.Min.Z, proxy.Max.Z, ref tStart, ref tEnd);
    }

    private void TryRay(int slot, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, ref float best, ref Collider? bestCollider, ref Vector3 bestNormal)
    {
        if (!RayMeets(slot, origin, direction, maxDistance, layerMask, includeTriggers, out var collider, out var distance, out var normal))
        {
            return;
        }

        // Candidates arrive in grid order, so an equal distance must be settled by SortKey here
        // for the result not to depend on filing.
        if (distance < best || (distance.Equals(best) && bestCollider is not null && collider.SortKey < bestCollider.SortKey))
        {
            best = distance;
            bestCollider = collider;
            bestNormal = normal;
        }
    }

    private void CollectRay(int slot, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, List<RayHit> results)
    {
        if (RayMeets(slot, origin, direction, maxDistance, layerMask, includeTriggers, out var collider, out var distance, out var normal))
        {
            results.Add(new RayHit(collider, origin + (direction * distance), normal, distance));
        }
    }

    /// <summary>Normalises the direction, syncs the world and lists the grid cells the ray crosses, nearest first.</summary>
    private bool PrepareRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        var length = direction.Length();
        // The negated comparisons also turn away NaN, and a NaN or infinite origin coordinate
        // makes the sum non-finite. A maxDistance of 0 or infinity is accepted.
        if (!(length > 1e-9f) || !(maxDistance >= 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            return false;
        }

        direction /= length;
        // Must come before WalkCells, because re-filing colliders can change the extent of the
        // grids that the walk reads.
        Sync();
        stamp++;
        rayCells.Clear();
        if (!solids.IsEmpty || !triggers.IsEmpty)
        {
            WalkCells(origin, direction, maxDistance);
        }

        return true;
    }

    /// <summary>Steps cell by cell along the ray's track on the ground plane, inside the part of the grid in use.</summary>
    private void WalkCells(Vector3 origin, Vector3 direction, float maxDistance)
    {
        var size = solids.CellSize;
        // The joint extent of both grids lets one cell list serve solids and triggers alike.
        var minX = Math.Min(solids.MinX, triggers.MinX);
        var minZ = Math.Min(solids.MinZ, triggers.MinZ);
        var maxX = Math.Max(solids.MaxX, triggers.MaxX);
        var maxZ = Math.Max(solids.MaxZ, triggers.MaxZ);
        var tStart = 0f;
        var tEnd = maxDistance;
        // Cell n ends at (n + 1) * size, hence the + 1: with size 4 and cells -2 to 3, the track
        // is clipped to -8 to 16. Height is ignored, as cells exist only on the ground plane.
        if (!ClipAxis(origin.X, direction.X, minX * size, (maxX + 1) * size, ref tStart, ref tEnd) ||
            !ClipAxis(origin.Z, direction.Z, minZ * size, (maxZ + 1) * size, ref tStart, ref tEnd))
        {
            return;
        }

        var start = origin + (direction * tStart);
        // Rounding, or a start right on the outer edge, can give a cell just outside the extent;
        // clamping brings it back.
        var x = Math.Clamp(solids.Cell(start.X), minX, maxX);
        var z = Math.Clamp(solids.Cell(start.Z), minZ, maxZ);
        var stepX = direction.X > 0f ? 1 : -1;
        var stepZ = direction.Z > 0f ? 1 : -1;
        var nextX = NextBoundary(origin.X, direction.X, x, stepX, size);
        var nextZ = NextBoundary(origin.Z, direction.Z, z, stepZ, size);
        // Ray distance between two boundaries of one axis: size 4 with a component of 0.8 gives 5.
        // An axis the ray hardly moves along gets infinity, so a vertical ray lists just its one
        // cell.
        var deltaX = MathF.Abs(direction.X) > 1e-12f ? size / MathF.Abs(direction.X) : float.PositiveInfinity;
        var deltaZ = MathF.Abs(direction.Z) > 1e-12f ? size / MathF.Abs(direction.Z) : float.PositiveInfinity;
        var enter = tStart;
        // A backstop for the loop. A track that only steps one way per axis crosses at most the
        // two spans plus one cells: 8 for a 6 by 3 extent, where the limit is 9.
        var limit = (maxX - minX) + (maxZ - minZ) + 2;
        for (var i = 0; i <= limit; i++)
        {
            rayCells.Add(new RayCell(x, z, enter));
            // Steps over whichever boundary comes first. From x = 1, z = 1 with direction (0.6, 0,
            // 0.8) and size 4, nextX is 5 and nextZ 3.75, so the cells are (0, 0) at 0, (0, 1) at
            // 3.75 and (1, 1) at 5.
            if (nextX < nextZ)
            {
                enter = nextX;
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                enter = nextZ;
                z += stepZ;
                nextZ += deltaZ;
            }

            if (!float.IsFinite(enter) || enter > tEnd || x < minX || x > maxX || z < minZ || z > maxZ)
            {
                return;
            }
        }
    }

    private static float NextBoundary(float origin, float direction, int cell, int step, float size)
    {
        if (MathF.Abs(direction) <= 1e-12f)
        {
            return float.PositiveInfinity;
        }

        // Going up, the far edge is the cell's upper one; going down, its lower one. From 5 in
        // cell 1 with size 4 and direction -0.5, the edge is 4 and the distance 2.
        var boundary = (cell + (step > 0 ? 1 : 0)) * size;
        return (boundary - origin) / direction;
    }

    private static bool ClipAxis(float origin, float direction, float min, float max, ref float tStart, ref float tEnd)
    {
        // A ray parallel to the slab cannot be divided by its direction: it is inside for its
        // whole length or not at all, and the interval stays as it was.
        if (MathF.Abs(direction) <= 1e-12f)
        {
            return origin >= min && origin <= max;
        }

        var t1 = (min - origin) / direction;
        var t2 = (max - origin) / direction;
        // A negative direction meets max first: from 10 going -1 through 2 to 4, the distances
        // come out as 8 and 6 and must be swapped.
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        tStart = MathF.Max(tStart, t1);
        tEnd = MathF.Min(tEnd, t2);
        // Equality passes, so a ray that only grazes an edge or corner is kept.
        return tStart <= tEnd;
    }
}
