using System.Numerics;
using Engine.Maths;

namespace Engine.Navigation;

// Planning and steering: where each agent heads this frame on its field, and how it moves and turns on the map.
public sealed partial class NavigationSystem
{
    /// <summary>Cells of the distance field an agent follows ahead of itself, looking for a straight line.</summary>
    internal const int LookAhead = 10;

    /// <summary>Within this distance an agent first tries to walk straight to its destination.</summary>
    internal const float DirectRange = 6f;

    /// <summary>How many frames an agent may walk by its previous path before the new one is searched out to it at once.</summary>
    public const int MaxFallbackFrames = 90;

    internal bool SetDestination(NavAgent agent, Vector3 target)
    {
        var map = Map;
        if (agent.Slot < 0 || !agent.IsActiveAndEnabled || map == null) return false;
        if (!TryPlace(map, agent.Transform.Position, agent.BaseOffset, out _)) return false;
        if (!Bind(agent, map, target)) return false;
        return true;
    }

    /// <summary>Points the agent at the map cell of <paramref name="target"/>, sharing that cell's field.</summary>
    private bool Bind(NavAgent agent, NavigationMap map, Vector3 target)
    {
        if (!map.TryGetNearestWalkablePoint(target, out var snapped)) return false;
        int goal = map.CellIndexAt(snapped);
        if (agent.Field == null || agent.Field.Goal != goal)
        {
            var field = Acquire(map, goal);
            var old = agent.Field;
            if (old != null)
            {
                // The old path is kept to walk by while the new one is searched out, if it reaches the agent.
                if (agent.Fallback == null && old.Goal >= 0 && IsSettledAt(map, old, agent.Transform.Position)) agent.Fallback = old;
                else Release(old);
            }
            agent.Field = field;
        }
        var center = map.CellCenter(goal);
        agent.Goal2 = new Vector2(snapped.X, snapped.Z);
        agent.GoalOffset = Vector2.Distance(agent.Goal2, new Vector2(center.X, center.Z));
        agent.BeginPath(snapped, target);
        return true;
    }

    private static bool IsSettledAt(NavigationMap map, FlowField field, Vector3 position)
    {
        int cell = map.CellIndexAt(position.X, position.Z);
        return cell >= 0 && field.IsSettled(cell);
    }

    /// <summary>Works out where the agent would go this frame, ignoring the other agents.</summary>
    private void Plan(NavAgent a, NavigationMap map, float dt)
    {
        PlanMove(a, map, dt);
        // A previous path is held only while it is walked by.
        if (a.Fallback != null && a.FallbackUsedAt != _frame) DropFallback(a);
    }

    private void PlanMove(NavAgent a, NavigationMap map, float dt)
    {
        a.Moves = false;
        a.Separates = false;
        a.Arrived = false;
        bool crowdStop = a.CrowdStop;
        a.CrowdStop = false;
        if (!a.HasPath || a.IsStopped)
        {
            a.PlanVelocity = default;
            a.Velocity = default;
            return;
        }
        if (a.Field == null && !Bind(a, map, a.Requested))
        {
            a.ResetPath();
            return;
        }
        var field = a.Field!;
        var t = a.Transform;
        // A root object's local pose is its world pose: reading it skips rebuilding the world matrix.
        var start = t.Parent == null ? t.LocalPosition : t.Position;
        a.StartPosition = start;
        var pos = new Vector2(start.X, start.Z);
        int cell = map.CellIndexAt(start.X, start.Z);
        if (cell < 0 || !map.Walkable[cell])
        {
            // Just off the map (pushed, or placed by hand): step back onto it first.
            if (!TryPlace(map, start, a.BaseOffset, out var placed))
            {
                a.PlanVelocity = default;
                a.Velocity = default;
                return;
            }
            pos = new Vector2(placed.X, placed.Z);
            cell = map.CellIndexAt(placed.X, placed.Z);
            a.SteerCell = -1;
        }
        a.Moves = true;
        a.Next = pos;
        a.Separates = a.AvoidOthers;

        int goal = field.Goal;
        var dest = a.Goal2;
        var toDest = dest - pos;
        float distDest = toDest.Length();
        Vector2 steer;
        float remaining;
        bool direct;
        if (map.Region[cell] != map.Region[goal])
        {
            a.PathStatus = NavPathStatus.Unreachable;
            a.RemainingDistance = float.PositiveInfinity;
            Integrate(a, map, pos, cell, default, false, 0, dt);
            return;
        }
        a.PathStatus = NavPathStatus.Complete;
        if (cell == goal || (distDest <= DirectRange && map.LineOfSight(pos.X, pos.Y, dest.X, dest.Y)))
        {
            steer = dest;
            remaining = distDest;
            direct = true;
        }
        else
        {
            var by = PathField(a, field, cell);
            if (by == null)
            {
                steer = pos;
                direct = false;
                remaining = distDest;
            }
            else
            {
                if (a.SteerCell != cell || a.SteerField != by)
                {
                    Steer(a, map, by, cell, pos);
                    a.SteerCell = cell;
                    a.SteerField = by;
                }
                steer = a.SteerPoint;
                direct = a.SteerDirect;
                remaining = direct ? distDest : Vector2.Distance(pos, steer) + by.Distance(a.SteerNode) + a.GoalOffset;
            }
        }
        a.RemainingDistance = remaining;

        Vector2 desired = default;
        float stopping = MathF.Max(0f, a.StoppingDistance);
        // Arrived, or held up by an arrived agent bound for the same place, so that a crowd gathers round the
        // destination instead of squeezing into it. A hold-up counts only as far out as the crowd already there
        // (packed discs) can reach; beyond that a file of agents would freeze into a queue.
        float crowd = stopping + MathF.Max(0f, a.Radius) * (MathF.Sqrt(field.ArrivedLast / 0.9f) + 2f);
        a.Arrived = remaining <= stopping + 1e-4f || (crowdStop && remaining <= crowd);
        if (a.Arrived) field.ArrivedNow++;
        else
        {
            var along = steer - pos;
            float len = along.Length();
            if (len > 1e-6f)
            {
                float speed = MathF.Max(0f, a.Speed);
                if (a.AutoBraking && a.Acceleration > 0 && float.IsFinite(a.Acceleration))
                    speed = MathF.Min(speed, MathF.Sqrt(2f * a.Acceleration * (remaining - stopping)));
                desired = along / len * speed;
            }
        }
        Integrate(a, map, pos, cell, desired, direct, distDest, dt);
    }

    /// <summary>
    /// The field to steer by from <paramref name="cell"/>: the agent's own once its search has reached the cell;
    /// until then, for a while, the previous one (and the own field is searched further at the end of the frame).
    /// </summary>
    private FlowField? PathField(NavAgent a, FlowField field, int cell)
    {
        if (field.IsSettled(cell)) return field;
        if (field.Complete || _frame - field.StartedAt >= MaxFallbackFrames) return field;
        if (field.WantedAt != _frame)
        {
            field.WantedAt = _frame;
            _wanted.Add(field);
        }
        var fallback = a.Fallback;
        if (fallback != null && fallback != field && fallback.Goal >= 0 && cell != fallback.Goal && Settle(fallback, cell))
        {
            a.FallbackUsedAt = _frame;
            return fallback;
        }
        // No earlier path to walk by: the agent waits where it is for the search to reach it.
        return null;
    }

    private void DropFallback(NavAgent a)
    {
        var fallback = a.Fallback!;
        a.Fallback = null;
        if (a.SteerField == fallback)
        {
            a.SteerField = null;
            a.SteerCell = -1;
        }
        Release(fallback);
    }

    /// <summary>Accelerates towards the wanted velocity and moves as far as the map allows.</summary>
    private static void Integrate(NavAgent a, NavigationMap map, Vector2 pos, int cell, Vector2 desired, bool direct, float distDest, float dt)
    {
        Vector2 v;
        float acc = a.Acceleration;
        if (!(acc > 0) || !float.IsFinite(acc)) v = desired;
        else
        {
            var dv = desired - a.PlanVelocity;
            float dl = dv.Length(), max = acc * dt;
            v = dl <= max ? desired : a.PlanVelocity + dv * (max / dl);
        }
        a.PlanVelocity = v;
        a.Intended = v;
        var step = v * dt;
        // Never step past the destination.
        if (direct && step.LengthSquared() > distDest * distDest) step = a.Goal2 - pos;
        a.Next = MoveOnMap(map, pos, cell, step);
    }

    /// <summary>Follows the agent's field a few cells ahead and picks the farthest cell it can walk to in a straight line.</summary>
    private void Steer(NavAgent a, NavigationMap map, FlowField field, int cell, Vector2 pos)
    {
        if (!Settle(field, cell))
        {
            // Same area as the goal, so this cannot happen; stand still rather than wander.
            a.SteerDirect = true;
            a.SteerPoint = pos;
            return;
        }
        int best = field.Next(cell);
        int node = best;
        for (int k = 0; k < LookAhead; k++)
        {
            int next = field.Next(node);
            if (next < 0) break;
            var c = map.CellCenter(next);
            if (!map.LineOfSight(pos.X, pos.Y, c.X, c.Z)) break;
            best = node = next;
        }
        if (best == field.Goal && map.LineOfSight(pos.X, pos.Y, a.Goal2.X, a.Goal2.Y))
        {
            a.SteerDirect = true;
            a.SteerPoint = a.Goal2;
            return;
        }
        var center = map.CellCenter(best);
        a.SteerDirect = false;
        a.SteerPoint = new Vector2(center.X, center.Z);
        a.SteerNode = best;
    }

    /// <summary>
    /// Moves from <paramref name="pos"/> by <paramref name="delta"/> through linked cells only, sliding along
    /// blocked edges; long moves go in sub-steps so that no cell is skipped.
    /// </summary>
    internal static Vector2 MoveOnMap(NavigationMap map, Vector2 pos, int cell, Vector2 delta)
    {
        float len = delta.Length();
        if (len < 1e-7f) return pos;
        int steps = (int)MathF.Ceiling(len / (map.CellSize * 0.5f));
        var part = delta / steps;
        for (int s = 0; s < steps; s++)
        {
            var target = pos + part;
            if (TryEnter(map, ref cell, target)) { pos = target; continue; }
            var alongX = new Vector2(target.X, pos.Y);
            if (part.X != 0 && TryEnter(map, ref cell, alongX)) { pos = alongX; continue; }
            var alongZ = new Vector2(pos.X, target.Y);
            if (part.Y != 0 && TryEnter(map, ref cell, alongZ)) { pos = alongZ; continue; }
            break;
        }
        return pos;
    }

    private static bool TryEnter(NavigationMap map, ref int cell, Vector2 p)
    {
        int to = map.CellIndexAt(p.X, p.Y);
        if (to == cell) return true;
        if (to < 0) return false;
        int w = map.Width;
        int dx = to % w - cell % w, dz = to / w - cell / w;
        int dir = NavigationMap.Direction(dx, dz);
        if (dir < 0 || (map.Links[cell] & (1 << dir)) == 0) return false;
        cell = to;
        return true;
    }

    /// <summary>Writes the planned position (at ground height) and turns the agent to face its heading.</summary>
    private static void Commit(NavAgent a, NavigationMap map, float dt)
    {
        if (!a.Moves) return;
        a.Moves = false;
        var next = a.Next;
        int cell = map.CellIndexAt(next.X, next.Y);
        if (cell < 0) return;
        float y = map.SampleHeight(next.X, next.Y, cell) + a.BaseOffset;
        var position = new Vector3(next.X, y, next.Y);
        var start = a.StartPosition;
        a.Velocity = (position - start) / dt;
        var t = a.Transform;
        bool root = t.Parent == null;
        if (position != start)
        {
            if (root) t.LocalPosition = position;
            else t.Position = position;
        }
        var heading = a.Intended;
        if (a.UpdateRotation && heading.LengthSquared() > 0.01f)
        {
            var want = Rotations.Yaw(MathF.Atan2(heading.X, heading.Y) * Rotations.Rad2Deg);
            var now = root ? t.LocalRotation : t.Rotation;
            if (Rotations.Angle(now, want) > 0.01f)
            {
                var turned = Rotations.RotateTowards(now, want, MathF.Max(0f, a.AngularSpeed) * dt);
                if (root) t.LocalRotation = turned;
                else t.Rotation = turned;
            }
        }
    }
}
