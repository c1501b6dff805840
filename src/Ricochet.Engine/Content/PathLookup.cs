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
        string walked;
        if (parts[0] is "." or "..")
        {
            current = holder;
            start = 0;
            walked = holder.Describe();
        }
        else
        {
            current = null;
            int count = 0;
            foreach ((string name, SceneNode node) in scope.Top)
            {
                if (name == parts[0])
                {
                    current ??= node;
                    count++;
                }
            }

            if (count != 1)
            {
                problem = count == 0
                    ? $"unresolved reference '{path}': no object named '{parts[0]}' at the top of the {scope.Kind}"
                    : $"duplicate name in reference '{path}': {count} objects named '{parts[0]}' at the top of the {scope.Kind}";
                return null;
            }

            start = 1;
            walked = parts[0];
        }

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
                walked = current.Describe();
                continue;
            }

            SceneNode? next = FindChild(current!, part, out int matches);
            if (matches != 1)
            {
                problem = matches == 0
                    ? $"unresolved reference '{path}': no object named '{part}' under '{walked}'"
                    : $"duplicate name in reference '{path}': {matches} objects named '{part}' under '{walked}'";
                return null;
            }

            current = next;
            walked = walked + "/" + part;
        }

        return current;
    }

    /// <summary>The child named <paramref name="name"/>; <paramref name="matches"/> says how many children bear it.</summary>
    public static SceneNode? FindChild(SceneNode parent, string name, out int matches)
    {
        SceneNode? found = null;
        matches = 0;
        foreach (SceneNode c in parent.Children)
        {
            if (c.Name == name)
            {
                found ??= c;
                matches++;
            }
        }

        return found;
    }
}
