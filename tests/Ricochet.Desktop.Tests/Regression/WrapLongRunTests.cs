namespace Ricochet.Desktop.Tests.Regression;

/// <summary>
/// A continued line whose only break point was inside its own indent (a long folder name after a slash) was cut
/// at the indent forever: the error window and the F5 panel hung on a long content path.
/// </summary>
public sealed class WrapLongRunTests
{
    [Theory]
    [InlineData("content: /tmp/ricochet-window-content-0123456789abcdef0123456789abcdef/content (from --content)", 54)]
    [InlineData("/a/0123456789012345678901234567890123456789", 12)]
    [InlineData("0123456789012345678901234567890123456789", 3)]
    public void LongRunWithoutBreaks_IsCut_AndKeepsEveryCharacter(string message, int columns)
    {
        List<string> lines = ErrorScreen.Wrap(message, columns);

        Assert.All(lines, l => Assert.True(l.Length <= Math.Max(columns, 12), l));
        Assert.Equal(message.Replace(" ", "", StringComparison.Ordinal), string.Concat(lines).Replace(" ", "", StringComparison.Ordinal));
    }
}
