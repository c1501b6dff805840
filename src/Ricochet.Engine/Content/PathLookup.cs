namespace Ricochet.Engine.Content;

/// <summary>
/// Finds the object a reference path names. "A/B/C" starts at the top of the file it is written in (a root of the
/// scene, or the template's root); "./B", "../B" and "." start at the object holding the value.
/// Every name along the way must be unique among its siblings.
/// </summary>
internal static class PathLookup
{
    public static SceneNode? Find(string path, RefScope scope, SceneNode holder, out string problem)
    {
        problem = "";
        if (path.Length == 0)
        {
            problem = "empty reference path";
            return null;
        }

        string[] parts = path.Split('/');
        SceneNode? current;
        int start;
        if (parts[0] is "." or "..")
        {
            current = holder;
            start = 0;
        }
        else
        {
            current = scope.FindTop(parts[0], out int count);
            if (count != 1)
            {
                problem = count == 0
                    ? $"unresolved reference '{path}': no object named '{parts[0]}' at the top of the {scope.Kind}"
                    : $"duplicate name in reference '{path}': {count} objects named '{parts[0]}' at the top of the {scope.Kind}";
                return null;
            }

            start = 1;
        }

        // Where the walk has got to, for messages only: written out when something is missing.
        int from = start;
        SceneNode? origin = current;
        for (int i = start; i < parts.Length; i++)
        {
            string part = parts[i];
            if (part == ".")
            {
                continue;
            }

            if (part == "..")
            {
                if (current!.Parent is null || scope.IsTop(current))
                {
                    problem = $"unresolved reference '{path}': it climbs above the top of the {scope.Kind}";
                    return null;
                }

                current = current.Parent;
                origin = current;
                from = i + 1;
                continue;
            }

            SceneNode? next = current!.FindChild(part, out int matches);
            if (matches != 1)
            {
                string walked = Walked(origin!, parts, start, from, i);
                problem = matches == 0
                    ? $"unresolved reference '{path}': no object named '{part}' under '{walked}'"
                    : $"duplicate name in reference '{path}': {matches} objects named '{part}' under '{walked}'";
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>
    /// The place a failed walk reached, as the messages name it: the full path of the object it last climbed to (or
    /// started from), or the top name it started from, then the names walked down since.
    /// </summary>
    private static string Walked(SceneNode origin, string[] parts, int start, int from, int failedAt)
    {
        string walked = from == 1 && start == 1 ? parts[0] : origin.Describe();
        for (int k = from; k < failedAt; k++)
        {
            if (parts[k] != ".")
            {
                walked = walked + "/" + parts[k];
            }
        }

        return walked;
    }

    /// <summary>The child named <paramref name="name"/>; <paramref name="matches"/> says how many children bear it.</summary>
    public static SceneNode? FindChild(SceneNode parent, string name, out int matches) => parent.FindChild(name, out matches);
}
