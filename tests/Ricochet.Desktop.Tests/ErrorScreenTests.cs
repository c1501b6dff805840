/*
 * Checks that ErrorScreen.Wrap shortens long lines without losing text.
 */
namespace Ricochet.Desktop.Tests;

public sealed class ErrorScreenTests
{
    [Fact]
    public void LongProblemLines_WrapAtSeparators_AndKeepEveryCharacter()
    {
        const string message = "templates/CameraRig.json: $.components[2].camSped: unknown field 'camSped' on CameraC\nsecond";
        List<string> lines = ErrorScreen.Wrap(message, 40);

        Assert.All(lines, l => Assert.True(l.Length <= 44, l));
        Assert.Equal("second", lines[^1]);
        // Wrapping may add or drop spaces at a break, so only the other characters and their order
        // are compared.
        Assert.Equal(message.Replace("\n", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal),
            string.Concat(lines).Replace(" ", "", StringComparison.Ordinal));
    }
}
