/*
 * Carries a customer through one visit. WalkToCounter sends it to its place at the billing zone,
 * WaitAtCounter turns it towards the counter, and Leave sends it to the exit, then puts it in Idle
 * and hands it to its manager. The two walking states move on through a callback they pass to
 * HandleAnimatorSpeed on each update. The steps from Idle to walking and from waiting to leaving
 * are not taken by the states themselves.
 */
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>The states of a customer's visit: to the counter's line, waiting to pay, out through the exit.</summary>
public static class IACustomerStates
{
    /// <summary>Out of the world or between visits.</summary>
    [StateFor(typeof(IACustomer))]
    public class Idle : IState
    {
        public override void OnStateEnter()
        {
            var c = SO<IACustomer>();
            c.Animator?.SetFloat("Forward", 0f);
        }
    }

    [StateFor(typeof(IACustomer))]
    public class WalkToCounter : IState
    {
        public override void OnStateEnter()
        {
            var c = SO<IACustomer>();
            c.GoTo(c.StateDoc.CurrentPositionAtBillingZone);
        }

        Action m_Arrived;

        public override void OnUpdate()
        {
            var c = SO<IACustomer>();
            // The delegate is made on the first update and reused, so it stays bound to the
            // customer of that update.
            c.HandleAnimatorSpeed(m_Arrived ??= c.ChangeState<WaitAtCounter>);
        }
    }

    /// <summary>Stands in line facing the counter; the counter takes the payment of the one in front.</summary>
    [StateFor(typeof(IACustomer))]
    public class WaitAtCounter : IState
    {
        public float m_TurnSpeed = 360f;

        public override void OnUpdate()
        {
            var c = SO<IACustomer>();
            c.Animator.SetFloat("Forward", 0f);
            var counter = c.Counter;
            if (counter == null) return;
            var look = counter.transform.position - c.transform.position;
            look.Y = 0f;
            // Within 0.001 units on the ground there is no usable direction to face.
            if (look.LengthSquared() < 1e-6f) return;
            // The turn is capped by time: at 360 degrees a second, a frame of 0.02 s turns at most
            // 7.2 degrees.
            c.transform.rotation = System.Numerics.Quaternion.RotateTowards(c.transform.rotation,
                System.Numerics.Quaternion.LookRotation(look), m_TurnSpeed * Time.deltaTime);
        }
    }

    [StateFor(typeof(IACustomer))]
    public class Leave : IState
    {
        public override void OnStateEnter()
        {
            var c = SO<IACustomer>();
            c.GoTo(c.StateDoc.ExitPoint);
        }

        Action m_Arrived;

        public override void OnUpdate() => SO<IACustomer>().HandleAnimatorSpeed(m_Arrived ??= Recycle);

        void Recycle()
        {
            var c = SO<IACustomer>();
            // Idle comes before the hand-over, so the manager is not given a customer still in
            // Leave.
            c.ChangeState<Idle>();
            if (c.Manager != null) c.Manager.RecycleCustomer(c);
        }
    }
}
