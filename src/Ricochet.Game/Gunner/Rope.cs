using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Game.Ragdolls;

namespace Ricochet.Game.Gunner;

/// <summary>
/// A rope of pieces tagged "Rope", top to bottom, each nested in the one above, so hiding a piece takes everything
/// below it along. The rope holds nothing by force: what hangs on it keeps its main (Hi) body kinematic, so it stays
/// exactly where it was placed until a cut lets that body go. Whatever touches a piece cuts it (<see cref="Cut"/>).
/// </summary>
public sealed class Rope : Script
{
    /// <summary>The pieces a recount probes.</summary>
    public const int Probes = 12;

    /// <summary>The pieces, top to bottom.</summary>
    public GameObject?[] ropes = [];
    /// <summary>Index of the first piece found gone at the last recount.</summary>
    public float counter;
    /// <summary>Scan position; 0 between recounts.</summary>
    public int i;

    /// <summary>Recounts <see cref="counter"/> over the first twelve pieces: only destroyed pieces are gone, hidden ones still count.</summary>
    public void Detect()
    {
        for (int probe = 0; probe < Probes; probe++)
        {
            if (i >= ropes.Length)
            {
                break;
            }

            if (ropes[i] is { IsDestroyed: false })
            {
                i++;
            }
            else
            {
                counter = i;
            }
        }

        i = 0;
    }

    /// <summary>
    /// Cuts a rope piece: the body marked Hi in the piece's root stops being kinematic (the hanging thing drops or swings
    /// free) and the piece is hidden, so it collides no more.
    /// </summary>
    public static void Cut(GameObject piece)
    {
        if (piece.Root.GetComponentInChildren<Hi>(true)?.GetComponent<RigidBody>() is { } hung)
        {
            hung.IsKinematic = false;
        }

        piece.SetActive(false);
    }
}
