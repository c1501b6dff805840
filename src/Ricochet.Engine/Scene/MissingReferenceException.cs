namespace Ricochet.Engine.Scene;

/// <summary>
/// Thrown by <see cref="Script.Need{T}"/> when a reference a callback relies on is not set. The callback runner
/// logs it as a missing reference (object, script, callback, field) instead of as a fault, and the frame goes on.
/// </summary>
public sealed class MissingReferenceException(Script owner, string field)
    : Exception($"missing reference '{field}' of {owner.GetType().Name} on '{owner.Name}'")
{
    /// <summary>The script whose code relies on the reference (not always the one whose callback runs).</summary>
    public Script Owner { get; } = owner;

    /// <summary>The field (or chain of fields) that was null.</summary>
    public string Field { get; } = field;

    /// <summary>"ui.label" for the argument text "Need(ui).label": a chain's inner calls are dropped.</summary>
    internal static string Unwrap(string expression, string call)
    {
        string open = call + "(";
        while (expression.StartsWith(open, StringComparison.Ordinal))
        {
            int depth = 0;
            int end = open.Length;
            while (end < expression.Length && !(expression[end] == ')' && depth == 0))
            {
                depth += expression[end] == '(' ? 1 : expression[end] == ')' ? -1 : 0;
                end++;
            }

            if (end == expression.Length)
            {
                break;
            }

            expression = string.Concat(expression.AsSpan(open.Length, end - open.Length), expression.AsSpan(end + 1));
        }

        return expression;
    }
}
