using GrimTrail.Engine.Objects;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;

namespace GrimTrail.Engine.Physics;

/// <summary>
/// Puts to sleep the groups of dynamic bodies (bodies joined or touching one another, which the
/// library solves together) that lie wholly outside a span of the world when every body of the group
/// is on a layer that may rest. Each body keeps its motion and gets it back when any body of its
/// group is within the span again. Something that knocks into a resting group wakes it the usual
/// way; its kept motion is then dropped (nobody saw it).
/// </summary>
internal sealed class FarRest
{
    private readonly World world;
    private readonly List<Body> members = [];
    private readonly List<int> parent = [];
    private readonly List<bool> blocked = [];
    private readonly List<bool> awake = [];
    private readonly List<int> groups = [];
    private readonly List<Rested> rested = [];
    private int nextGroup;
    private int pass;

    public FarRest(World world) => this.world = world;

    /// <summary>Bodies put to rest and not woken since.</summary>
    public int RestingCount => rested.Count;

    /// <summary>
    /// Wakes the resting groups that came within [<paramref name="from"/>, <paramref name="to"/>] on x,
    /// then rests the groups wholly outside it whose every body is on one of <paramref name="layers"/>.
    /// </summary>
    public void Apply(float from, float to, uint layers)
    {
        WakeReturning(from, to);

        // A group rests only with an awake body of its own outside the span on a layer that may rest:
        // with none such, the grouping would find nothing to rest.
        if (!AnyMayRest(from, to, layers))
        {
            return;
        }

        Group();
        RestOutside(from, to, layers);
    }

    private bool AnyMayRest(float from, float to, uint layers)
    {
        var list = world.BodyList;
        for (var i = 0; i < list.Count; i++)
        {
            var body = list[i];
            if (body.BodyType == BodyType.Dynamic && body.Awake && body.Enabled && body.Tag is Rigidbody rigidbody)
            {
                var x = body.Position.X;
                if (!(x >= from && x <= to) && Layers.Contains(layers, rigidbody.GameObject.Layer))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void WakeReturning(float from, float to)
    {
        // Each group's entries lie together, in the order they were put to rest.
        var kept = 0;
        var start = 0;
        while (start < rested.Count)
        {
            var group = rested[start].Group;
            var end = start;
            var near = false;
            var stirred = false;
            for (; end < rested.Count && rested[end].Group == group; end++)
            {
                var body = rested[end].Body;
                if (body.World == world)
                {
                    var x = body.Position.X;
                    near |= x >= from && x <= to;
                    stirred |= body.Awake;
                }
            }

            for (var i = start; i < end; i++)
            {
                // Bodies taken out of the world (remains cleared away) are forgotten.
                var entry = rested[i];
                if (entry.Body.World != world)
                {
                    continue;
                }

                if (!near && !stirred)
                {
                    rested[kept++] = entry;
                }
                else if (near && !entry.Body.Awake)
                {
                    entry.Body.Awake = true;
                    entry.Body.LinearVelocity = entry.Velocity;
                    entry.Body.AngularVelocity = entry.Spin;
                }
            }

            start = end;
        }

        rested.RemoveRange(kept, rested.Count - kept);
    }

    /// <summary>Sorts the dynamic bodies into the groups the library solves together.</summary>
    private void Group()
    {
        members.Clear();
        parent.Clear();
        blocked.Clear();
        awake.Clear();
        pass++;
        var list = world.BodyList;
        for (var i = 0; i < list.Count; i++)
        {
            var body = list[i];
            if (body.BodyType == BodyType.Dynamic && body.Enabled && body.Tag is Rigidbody rigidbody)
            {
                rigidbody.FarRestPass = pass;
                rigidbody.FarRestSlot = members.Count;
                parent.Add(members.Count);
                members.Add(body);
                blocked.Add(false);
                awake.Add(false);
            }
        }

        for (var i = 0; i < members.Count; i++)
        {
            var body = members[i];
            for (var edge = body.ContactList; edge is not null; edge = edge.Next)
            {
                var contact = edge.Contact;
                if (contact.Enabled && contact.IsTouching && !contact.FixtureA.IsSensor && !contact.FixtureB.IsSensor)
                {
                    Join(i, edge.Other);
                }
            }

            for (var edge = body.JointList; edge is not null; edge = edge.Next)
            {
                if (edge.Other is { } other)
                {
                    Join(i, other);
                }
            }
        }
    }

    /// <summary>Joins body <paramref name="i"/>'s group with <paramref name="other"/>'s; leaning on a kinematic body keeps a group awake.</summary>
    private void Join(int i, Body other)
    {
        if (other.BodyType == BodyType.Static)
        {
            return;
        }

        if (other.Tag is not Rigidbody rigidbody || rigidbody.FarRestPass != pass)
        {
            blocked[Find(i)] = true;
            return;
        }

        var a = Find(i);
        var b = Find(rigidbody.FarRestSlot);
        if (a != b)
        {
            parent[b] = a;
            blocked[a] |= blocked[b];
        }
    }

    private int Find(int i)
    {
        while (parent[i] != i)
        {
            parent[i] = parent[parent[i]];
            i = parent[i];
        }

        return i;
    }

    private void RestOutside(float from, float to, uint layers)
    {
        // A group rests when none of its bodies is within the span or on a layer that may not rest,
        // it leans on no kinematic body, and one of its bodies at least is awake.
        for (var i = 0; i < members.Count; i++)
        {
            var body = members[i];
            var root = Find(i);
            var x = body.Position.X;
            awake[root] |= body.Awake;
            if ((x >= from && x <= to) || !Layers.Contains(layers, ((Rigidbody)body.Tag).GameObject.Layer))
            {
                blocked[root] = true;
            }
        }

        for (var i = 0; i < members.Count; i++)
        {
            var root = Find(i);
            if (!blocked[root] && awake[root])
            {
                // Listed once: the first member met stands for the group.
                blocked[root] = true;
                groups.Add(root);
            }
        }

        for (var g = 0; g < groups.Count; g++)
        {
            nextGroup++;
            for (var k = 0; k < members.Count; k++)
            {
                if (Find(k) == groups[g])
                {
                    var body = members[k];
                    rested.Add(new Rested(body, body.LinearVelocity, body.AngularVelocity, nextGroup));
                    body.Awake = false;
                }
            }
        }

        groups.Clear();
    }

    private readonly record struct Rested(Body Body, AetherVector Velocity, float Spin, int Group);
}
