using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Game.Ragdolls;

namespace Ricochet.Game.Gunner;

/// <summary>
/// An enemy's or hostage's marker: registers the character in the gunner tally and takes it out at death, counts
/// living enemies on screen, elects the enemy nearest the hero and, while none is on screen, shows a marker by the
/// hero on the line toward that nearest hidden enemy.
/// </summary>
public sealed class Indicator : Script
{
    /// <summary>World height of the marker.</summary>
    public const float MarkerHeight = -1.5f;

    /// <summary>Scaled seconds after the start before the marker may show.</summary>
    public const float Grace = 0.2f;

    public GameObject? en;
    public GameObject? pla;
    public GameObject? indicator;
    public Player? player;
    public AnimatedRagdoll? ar;
    /// <summary>What the marker ray may hit: the ring around the hero.</summary>
    public LayerMask layer;
    /// <summary>The renderer whose being on screen counts as seen.</summary>
    public Renderer? rd;
    public float diff;
    public bool care;
    public bool once;
    public bool closest;
    public bool onceD;
    public bool inno;
    public Vector3 addDist;

    protected override void OnCreate()
    {
        pla = FindWithTag("pHips");
        en = GameObject.GetComponentInChildren<Hi>()?.GameObject;
        player = Need(pla).Parent?.GetComponent<Player>();
        ar = Need(en).Parent?.GetComponent<AnimatedRagdoll>();
        if (GameObject.Tag == "Enemy")
        {
            Need(player).enCounter += 1f;
        }
        else if (GameObject.Tag == "Inno")
        {
            Need(player).innoC += 1f;
        }
    }

    protected override void OnStart() => StartRoutine(Waiter());

    protected override void OnFrame()
    {
        AnimatedRagdoll body = Need(ar);
        Player hero = Need(player);
        bool visible = Need(rd).IsVisible;

        bool seen = visible && !body.dead && !inno;
        if (seen && !once)
        {
            hero.seeInd++;
            once = true;
        }
        else if (!seen && once)
        {
            hero.seeInd--;
            once = false;
        }

        Elect(body, hero);

        GameObject marker = Need(indicator);
        if (closest && care && !visible && !body.dead && hero.seeInd == 0)
        {
            if (!marker.ActiveSelf)
            {
                marker.SetActive(true);
            }

            Vector3 from = Need(en).Position;
            if (Game.Physics.Raycast(from, Need(pla).Position - from, out RaycastHit hit, float.PositiveInfinity, layer))
            {
                addDist = new Vector3(hit.Point.X, MarkerHeight, hit.Point.Z);
                marker.Transform.Position = addDist;
            }
        }
        else if (marker.ActiveSelf)
        {
            marker.SetActive(false);
        }

        if (body.dead && !onceD)
        {
            if (body.enemy)
            {
                hero.enCounter -= 1f;
                onceD = true;
            }
            else if (body.inno)
            {
                hero.innoC -= 1f;
                onceD = true;
            }
        }
    }

    /// <summary>The nearest living enemy holds the election; a tie stays with the holder.</summary>
    private void Elect(AnimatedRagdoll body, Player hero)
    {
        if (body.dead || inno)
        {
            if (closest)
            {
                hero.cen = float.PositiveInfinity;
                closest = false;
            }

            return;
        }

        diff = Vector3.Distance(Need(en).Position, Need(pla).Position);
        if (diff < hero.cen)
        {
            hero.cen = diff;
            hero.cenObj = GameObject;
            closest = true;
        }
        else if (hero.cenObj != GameObject)
        {
            closest = false;
        }
        else if (closest)
        {
            hero.cen = diff;
        }
    }

    private IEnumerator<Wait> Waiter()
    {
        yield return Wait.ForSeconds(Grace);
        care = true;
    }
}
