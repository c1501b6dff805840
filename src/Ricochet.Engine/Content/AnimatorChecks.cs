/*
 * Walks a scene node tree before any object is driven and compares each animator's controller with
 * the nodes around it. Check recurses through the children and hands every controller it finds to
 * CheckController, which tests track paths with Below and event methods with HasReceiver. Problems
 * go to the shared ContentErrors at the place where the controller is assigned, not in the
 * animation file, because the same controller may suit one object and not another.
 */
using Ricochet.Engine.Animation;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Content;

/// <summary>
/// Load-time checks of animators against the objects they will drive: every track's path exists below the
/// animator's object and every event has a script with that public method on, below or above it.
/// </summary>
internal static class AnimatorChecks
{
    public static void Check(SceneNode node, ContentErrors errors)
    {
        foreach (NodeComponent comp in node.Components)
        {
            if (comp.Type != typeof(Animator))
            {
                continue;
            }

            foreach (Assignment a in comp.Assignments)
            {
                // Only a controller already known as a constant can be checked here; an assignment
                // with another kind of plan is passed over.
                if (a.Member.Name == nameof(Animator.Controller) && a.Plan is ConstantPlan { Value: AnimatorController controller })
                {
                    CheckController(node, controller, a, errors);
                }
            }
        }

        foreach (SceneNode child in node.Children)
        {
            Check(child, errors);
        }
    }

    private static void CheckController(SceneNode node, AnimatorController controller, Assignment a, ContentErrors errors)
    {
        foreach (AnimationClip clip in controller.Clips)
        {
            foreach (AnimationTrack track in clip.Tracks)
            {
                // An empty path or "." means the animator's own object, so there is no child to
                // look for.
                if (track.Path is not ("" or ".") && Below(node, track.Path) is null)
                {
                    errors.Add(a.File, a.JsonPath,
                        $"clip '{clip.Name}' of animation '{controller.Name}' moves '{track.Path}', which is not below the animator's object '{node.Name}'");
                }
            }

            foreach (AnimationEvent e in clip.Events)
            {
                if (!HasReceiver(node, e))
                {
                    errors.Add(a.File, a.JsonPath,
                        $"clip '{clip.Name}' of animation '{controller.Name}' calls '{e.Method}', which no script on, below or above '{node.Name}' has as a public method");
                }
            }
        }
    }

    /// <summary>
    /// Follows the path one name at a time, so "arm/hand" needs a child arm and then its child
    /// hand. A step matching no child or several gives null, since an ambiguous name does not
    /// identify one object.
    /// </summary>
    private static SceneNode? Below(SceneNode node, string path)
    {
        SceneNode? current = node;
        foreach (string part in path.Split('/'))
        {
            current = PathLookup.FindChild(current, part, out int matches);
            if (current is null || matches != 1)
            {
                return null;
            }
        }

        return current;
    }

    /// <summary>
    /// Searches the node with its whole subtree first, then each ancestor up to the root. Only the
    /// ancestors' own components are tested, so a script on a sibling does not count.
    /// </summary>
    private static bool HasReceiver(SceneNode node, AnimationEvent e)
    {
        if (HasReceiverDown(node, e))
        {
            return true;
        }

        for (SceneNode? p = node.Parent; p is not null; p = p.Parent)
        {
            if (HasMethod(p, e))
            {
                return true;
            }
        }

        return false;
    }

    private static bool HasReceiverDown(SceneNode node, AnimationEvent e)
    {
        if (HasMethod(node, e))
        {
            return true;
        }

        foreach (SceneNode child in node.Children)
        {
            if (HasReceiverDown(child, e))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The argument's type takes part in the lookup, null standing for an event without one, so a
    /// method of the right name may still not match.
    /// </summary>
    private static bool HasMethod(SceneNode node, AnimationEvent e)
    {
        foreach (NodeComponent c in node.Components)
        {
            if (typeof(Script).IsAssignableFrom(c.Type) && AnimationEventBinding.MethodFor(c.Type, e.Method, e.Argument?.GetType()) is not null)
            {
                return true;
            }
        }

        return false;
    }
}
