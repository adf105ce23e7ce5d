using System.Numerics;

namespace Warbanner.Engine.Navigation;

/// <summary>The corners an agent walks through, last one the goal, with the length left from each corner on.</summary>
internal sealed class NavPath
{
    private Vector3[] corners = new Vector3[8];
    private float[] tail = new float[8];

    public int Count { get; private set; }

    public Vector3 this[int index] => corners[index];

    /// <summary>Length of the path from corner <paramref name="index"/> to the goal.</summary>
    public float TailLength(int index) => tail[index];

    public void Clear() => Count = 0;

    public void Add(Vector2 groundPoint, float height)
    {
        if (Count == corners.Length)
        {
            Array.Resize(ref corners, Count * 2);
            Array.Resize(ref tail, Count * 2);
        }

        corners[Count++] = new Vector3(groundPoint.X, height, groundPoint.Y);
    }

    public void CopyFrom(NavPath other)
    {
        Clear();
        for (var i = 0; i < other.Count; i++)
        {
            var c = other.corners[i];
            Add(new Vector2(c.X, c.Z), c.Y);
        }

        Finish();
    }

    /// <summary>Sums the ground lengths from the back so the distance left is one lookup per frame.</summary>
    public void Finish()
    {
        if (Count == 0)
        {
            return;
        }

        tail[Count - 1] = 0f;
        for (var i = Count - 2; i >= 0; i--)
        {
            tail[i] = tail[i + 1] + MathUtil.FlatDistance(corners[i], corners[i + 1]);
        }
    }
}
