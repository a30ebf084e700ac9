/*
 * Checks that a profile's file name carries the scene name only when that name is plain.
 */
namespace SweetTrouble.Tests;

public class JitProfileTests
{
    /// <summary>
    /// "level_10-b" shows that digits, underscore and hyphen pass; path signs, empty text, other
    /// scripts and overlong names share one fallback.
    /// </summary>
    [Theory]
    [InlineData("splash", "start-splash.profile")]
    [InlineData("level_10-b", "start-level_10-b.profile")]
    [InlineData("../../.bashrc", "start-other.profile")]
    [InlineData("a/b", "start-other.profile")]
    [InlineData("..", "start-other.profile")]
    [InlineData("", "start-other.profile")]
    [InlineData("关卡", "start-other.profile")]
    [InlineData("%s", "start-other.profile")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", "start-other.profile")]
    public void OnlyAPlainSceneNameBecomesPartOfTheFileName(string scene, string expected) =>
        Assert.Equal(expected, JitProfile.FileName(scene));
}
