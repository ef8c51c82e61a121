using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Driftwell.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<(Collider A, Collider B)> _pending = new(64);

    // Runs inside the world's step: only note the touch; behaviours hear of it after the step.
    private bool OnBeginContact(Contact contact)
    {
        if (WasTriggerTouch(contact.FixtureA, contact.FixtureB)) return true;
        if (contact.FixtureA.Tag is Collider a && contact.FixtureB.Tag is Collider b) _pending.Add((a, b));
        return true;
    }

    private void DispatchContacts()
    {
        var count = 0;
        // Handlers may switch colliders off or destroy objects: a touch of a collider that is off by the
        // time its turn comes is dropped, like one that never happened.
        for (var i = 0; i < _pending.Count; i++)
        {
            var (a, b) = _pending[i];
            if (!InSimulation(a) || !InSimulation(b)) continue;
            count++;
            Raise(a, b);
            Raise(b, a);
        }
        _pending.Clear();
        LastStepContacts = count;
    }

    private static bool InSimulation(Collider collider) => collider.InWorld && collider.IsActiveAndEnabled;

    /// <summary>Tells the collider's object, and the object of its rigid body when that is another one.</summary>
    private void Raise(Collider self, Collider other)
    {
        var selfObject = self.GameObject;
        var otherObject = other.GameObject;
        _engine.RaiseContact(selfObject, otherObject);
        var owner = self.Owner;
        if (owner is not null && !ReferenceEquals(owner.GameObject, selfObject)) _engine.RaiseContact(owner.GameObject, otherObject);
    }
}
