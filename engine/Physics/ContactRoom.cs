using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rollaway.Engine.Physics;

/// <summary>
/// Gives a Jitter body room for its contacts when it joins the world, so the first touch of each piece of the course
/// in the middle of play does not grow the body's contact set (a few hundred bytes each time the ball reaches a
/// piece it has not touched before).
/// </summary>
/// <remarks>
/// Jitter keeps each body's current contacts in a set it creates empty and grows on the first contact. The set is
/// reached through its field; should a later Jitter name it differently, nothing is reserved and play is unchanged.
/// </remarks>
internal static class ContactRoom
{
    /// <summary>Contacts a piece of the course holds at once: the ball and a mover or two.</summary>
    public const int Static = 4;

    /// <summary>Contacts a moving body holds at once: the ball on a seam of several pieces, against a rail and a mover.</summary>
    public const int Moving = 16;

    private static bool s_missing;

    public static void Reserve(JBody body, int contacts)
    {
        if (s_missing) return;
        try
        {
            ContactsOf(body).EnsureCapacity(contacts);
        }
        catch (MissingFieldException)
        {
            s_missing = true;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(JBody body);
}
