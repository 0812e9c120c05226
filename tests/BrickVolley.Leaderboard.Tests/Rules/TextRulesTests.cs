/*
 * Pins the text rules applied to request paths and log lines: folding repeated slashes, and
 * masking app keys. A masked key keeps its first two characters followed by fourteen asterisks.
 */
using BrickVolley.Leaderboard.Http;

namespace BrickVolley.Leaderboard.Tests.Rules;

public sealed class TextRulesTests
{
    [Theory]
    [InlineData("/a//b", "/a/b")]
    [InlineData("//x///y/", "/x/y/")]
    [InlineData("/plain/path", "/plain/path")]
    public void Runs_of_slashes_fold_into_one(string path, string expected) =>
        Assert.Equal(expected, PathNormalisation.Collapse(path));

    [Theory]
    [InlineData("/leaderboard/v2.0/appkeys/Abcdefgh12345678/factors/1/users", "/leaderboard/v2.0/appkeys/Ab**************/factors/1/users")]
    [InlineData("/launching/v2/application/Zyxwvu9876543210/launching", "/launching/v2/application/Zy**************/launching")]
    [InlineData("/leaderboard/v2.0/appkeys/Abcdefgh12345678", "/leaderboard/v2.0/appkeys/Ab**************")]
    [InlineData("/health", "/health")]
    public void Paths_in_the_log_never_show_a_whole_key(string path, string expected) =>
        Assert.Equal(expected, AppKeyMask.MaskPath(path));

    /// <summary>
    /// The mask has a fixed width, so it doesn't tell the key's length: the four-character Key2
    /// also becomes Ke plus fourteen asterisks, while the two-character K1 is hidden entirely.
    /// Segment names match in any case, and a key ends at a slash, space or percent sign.
    /// </summary>
    [Theory]
    [InlineData("Invalid request line: 'GET /leaderboard/v2.0/appkeys/Abcdefgh12345678/x\\x00'", "Invalid request line: 'GET /leaderboard/v2.0/appkeys/Ab**************/x\\x00'")]
    [InlineData("/AppKeys/Abcdefgh12345678 and /application/Zyxwvu9876543210/launching", "/AppKeys/Ab************** and /application/Zy**************/launching")]
    [InlineData("a/appkeys/K1/b/appkeys/Key2%2F", "a/appkeys/**/b/appkeys/Ke**************%2F")]
    [InlineData("nothing to hide", "nothing to hide")]
    public void Log_text_never_shows_a_whole_key_wherever_it_stands(string text, string expected) =>
        Assert.Equal(expected, AppKeyMask.MaskText(text));
}
