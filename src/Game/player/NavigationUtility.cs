/*
 * Tells whether an agent has arrived, judging by its path state, remaining distance and velocity.
 */
using System.Numerics;
using PaintArena.Engine;

public static class NavigationUtility
{
    public static bool HasAgentReachedDestination(NavMeshAgent agent)
    {
        // While a path is pending, the remaining distance does not yet describe the new
        // destination.
        if (agent.pathPending) return false;
        if (agent.remainingDistance > agent.stoppingDistance) return false;
        if (!agent.hasPath) return true;
        return agent.velocity == Vector3.Zero;
    }
}
