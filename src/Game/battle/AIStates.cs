/*
 * Drives a rival's round of fetching blobs and firing them, one state at a time. AI_Idle decides
 * on entry and hands over to a walk or to AI_Waiting; the walks poll the agent each update and
 * change state on arrival. Working data such as ItemToPickup and the agent lives on the
 * AIController, so a state that picks a blob must set it there before AI_MoveToBlob is entered.
 */
using Halvo.Tech;
using PaintArena.Engine;

/// <summary>The states of a computer rival.</summary>
public class AIStates
{
    public abstract class AIState : IState
    {
        protected AIController AI => SO<AIController>();
    }

    /// <summary>The decision point: where to go next.</summary>
    [StateFor(typeof(AIController))]
    public class AI_Idle : AIState
    {
        public override void OnStateEnter()
        {
            var ai = AI;
            var stack = ai.GetStackingSystem;
            // Checked before looking for blobs, so a full rival never sets out for one it has no
            // room for.
            if (stack.IsStackFull())
            {
                ai.ChangeState<AI_MoveToCannon>();
                return;
            }
            var spawner = ai.GetBlobSpawner;
            if (spawner != null && spawner.CanPickBlobs)
            {
                var blob = ai.ChooseBlob(spawner);
                if (blob != null)
                {
                    ai.ItemToPickup = blob;
                    ai.ChangeState<AI_MoveToBlob>();
                    return;
                }
            }
            // With no blob to fetch, a part load still goes to the cannon: 3 blobs of a capacity
            // of 8 are delivered rather than held.
            if (!stack.IsStackEmpty()) ai.ChangeState<AI_MoveToCannon>();
            else ai.ChangeState<AI_Waiting>();
        }
    }

    [StateFor(typeof(AIController))]
    public class AI_Waiting : AIState
    {
        public const float RECHECK_TIME = 0.2f;
        public float timer;

        public override void OnUpdate()
        {
            // Adds up frame times so the spawner is asked about once per RECHECK_TIME, at most
            // five times a second, not every frame.
            timer += Time.deltaTime;
            if (timer < RECHECK_TIME) return;
            timer = 0f;
            var spawner = AI.GetBlobSpawner;
            if (spawner != null && spawner.HasBlobsAvailableForPickup()) AI.ChangeState<AI_Idle>();
        }
    }

    [StateFor(typeof(AIController))]
    public class AI_MoveToBlob : AIState
    {
        public override void OnStateEnter() => AI.MoveTo(AI.ItemToPickup.transform.position);

        public override void OnUpdate()
        {
            var ai = AI;
            ai.HandleAnimatorSpeed();
            var item = ai.ItemToPickup;
            // Looked up again every update, since the blob can be taken or vanish during the walk.
            bool available = item != null && item.IsAvailableForPickup;
            if (!ai.IsAgentMoving())
            {
                if (available)
                {
                    ai.GetStackingSystem.AddItem(item, ai.GetAssignedColor);
                    ai._HandsUpAnimation();
                    // With a capacity of 8, the eighth blob sends the rival to its cannon; after
                    // the seventh it goes back to AI_Idle to choose again.
                    if (ai.GetStackingSystem.IsStackFull()) ai.ChangeState<AI_MoveToCannon>();
                    else ai.ChangeState<AI_Idle>();
                    return;
                }
                GiveUp(ai);
            }
            else if (!available)
            {
                GiveUp(ai);
            }
        }

        /// <summary>
        /// Keeps the load already carried. The agent stays stopped until the next MoveTo clears
        /// isStopped.
        /// </summary>
        static void GiveUp(AIController ai)
        {
            ai.ItemToPickup = null;
            ai.Agent.isStopped = true;
            ai.ChangeState<AI_Idle>();
        }
    }

    [StateFor(typeof(AIController))]
    public class AI_MoveToCannon : AIState
    {
        public override void OnStateEnter() => AI.MoveTo(AI.AssignedCannonZone.GetPlayerWaitPoint.position);

        public override void OnUpdate()
        {
            var ai = AI;
            ai.HandleAnimatorSpeed();
            if (ai.IsAgentMoving()) return;
            ai.AssignedCannonZone.AI_AddBlobsInCannons();
            ai._HandsDownAnimation();
            ai.ChangeState<AI_Shooting>();
        }
    }

    [StateFor(typeof(AIController))]
    public class AI_Shooting : AIState
    {
        public override void OnStateEnter()
        {
            var ai = AI;
            // The agent goes off before the transform is placed and parented by hand, as an active
            // agent would move it too. Dodge and HitByBullet test this flag before using the
            // agent.
            ai.Agent.enabled = false;
            ai.transform.position = ai.AssignedCannonZone.GetPlayerWaitPoint.position;
            ai.transform.SetParent(ai.AssignedCannonZone.GetPlayerParent, true);
            ai.EnableIK();
        }
    }

    [StateFor(typeof(AIController))]
    public class AI_ShootingComplete : AIState
    {
        public override void OnStateEnter()
        {
            var ai = AI;
            ai.transform.SetParent(null, true);
            // Must be on before AI_Idle, which can lead to a MoveTo that needs a working agent.
            ai.Agent.enabled = true;
            ai.ChangeState<AI_Idle>();
            ai.DisableIK();
        }
    }

    [StateFor(typeof(AIController))]
    public class AI_Reset : AIState
    {
        public override void OnStateEnter() => AI.ChangeState<AI_Idle>();
    }

    [StateFor(typeof(AIController))]
    public class AI_Exit : AIState
    {
        public override void OnStateEnter()
        {
            var ai = AI;
            // A seated rival's agent is off, so only an enabled one is stopped.
            if (ai.Agent.enabled) ai.Agent.isStopped = true;
            ai.Animator.SetFloat("Forward", 0f);
        }
    }
}
