using System.Numerics;

namespace Warbanner.Engine;

/// <summary>
/// Spent arrows, bolts and their landing effects given out again instead of new ones, so a long battle does not
/// fill the heap with them. A recycled object is removed and created exactly as a new one is (the same hooks in the
/// same order, a new creation index), so a battle plays the same either way; it is given out again only once no
/// list of the world can still hold it: the object list has been swept since (the behaviour lists let it go at its
/// removal), and a physics step has ended its contacts.
/// </summary>
public sealed partial class Scene
{
    private readonly Dictionary<Template, Stack<SceneObject>> spares = new(ReferenceEqualityComparer.Instance);
    // Made at the first spent object with room for the peak of a big battle (a second or so of arrows waiting for
    // the sweeps), so the queue and the stacks do not grow mid-battle; worlds without projectiles make none.
    private const int SpentRoom = 4096;
    private const int SpareRoom = 2048;

    private Queue<SpentObject>? spent;
    private long objectSweeps;
    private long physicsSteps;

    /// <summary>Spent objects ready to be given out again (tests and the bench look).</summary>
    public int SpareCount { get; private set; }

    /// <summary>
    /// Like <see cref="Instantiate(Template, Vector3, Quaternion, SceneObject?)"/> for something short-lived that is
    /// made by the hundred (an arrow, the splinters where it lands): once removed, the object may come back as a later
    /// copy of the same template, so whoever makes it keeps no reference to it past its removal. Templates of more
    /// than one object or with components not marked <see cref="RecyclableAttribute"/> are simply cloned.
    /// </summary>
    public SceneObject InstantiateRecycled(Template template, Vector3 position, Quaternion rotation)
    {
        var bytes = BeginCountingInstantiation();
        try
        {
            SceneObject obj;
            if (spares.TryGetValue(template, out var stack) && stack.Count > 0)
            {
                obj = stack.Pop();
                SpareCount--;
                ObjectCloner.Reuse(obj, template.Root);
            }
            else
            {
                obj = ObjectCloner.Clone(template.Root);
            }

            obj.RecycleAs = template;
            obj.Transform.LocalPosition = position;
            obj.Transform.LocalRotation = rotation;
            Register(obj);
            return obj;
        }
        finally
        {
            EndCountingInstantiation(bytes);
        }
    }

    // After its removal hooks: a recyclable object waits for the sweeps that drop it from every list.
    private void NoteSpent(SceneObject root)
    {
        if (root.RecycleAs is not { } template || root.Parent is not null || !ObjectCloner.CanReuse(root, template.Root))
        {
            return;
        }

        // One removed before it started is still queued for its start in this world; such a one is left to go.
        var components = root.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { QueuedForStart: true })
            {
                return;
            }
        }

        spent ??= new Queue<SpentObject>(SpentRoom);
        spent.Enqueue(new SpentObject(root, objectSweeps, physicsSteps));
    }

    private void ReleaseSpent()
    {
        // Oldest first: once one is still held, every later one is too.
        while (spent is { Count: > 0 })
        {
            var next = spent.Peek();
            if (next.ObjectSweeps == objectSweeps || next.PhysicsSteps == physicsSteps)
            {
                return;
            }

            spent.Dequeue();
            var template = next.Object.RecycleAs!;
            if (!spares.TryGetValue(template, out var stack))
            {
                stack = new Stack<SceneObject>(SpareRoom);
                spares.Add(template, stack);
            }

            ObjectCloner.Scrub(next.Object, template.Root);
            stack.Push(next.Object);
            SpareCount++;
        }
    }

    private void ForgetSpares()
    {
        spent?.Clear();
        spares.Clear();
        SpareCount = 0;
    }

    private readonly record struct SpentObject(SceneObject Object, long ObjectSweeps, long PhysicsSteps);
}
