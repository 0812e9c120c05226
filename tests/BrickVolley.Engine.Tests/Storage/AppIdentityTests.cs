namespace BrickVolley.Engine.Tests.Storage;

/// <summary>
/// The names made from a program's short name. For the game they must stay what players' data already uses:
/// another derivation would move the data folder or change the device id, and the records would be lost.
/// </summary>
public sealed class AppIdentityTests
{
    [Fact]
    public void The_game_s_names_are_those_its_players_data_is_kept_under()
    {
        var app = new AppIdentity("BrickVolley", "Brick Volley");

        Assert.Equal("brickvolley", app.LowerName);
        Assert.Equal("BRICKVOLLEY_DATA_DIR", app.DataDirectoryVariable);
        Assert.Equal("BRICKVOLLEY_ASSETS", app.AssetsVariable);
        Assert.Equal("brickvolley.log", app.LogFileName);
        Assert.Equal("brickvolley.lock", app.LockFileName);
        Assert.Equal("BrickVolley/1.0", app.UserAgent);
        Assert.Equal("BrickVolley device id", app.DeviceIdKey);
        Assert.Equal("Brick Volley", app.Title);
    }

    [Theory]
    [InlineData("Brick Volley")]
    [InlineData("brick/volley")]
    [InlineData("../up")]
    [InlineData(" ")]
    public void A_name_that_is_not_letters_and_digits_is_refused(string name) =>
        Assert.ThrowsAny<ArgumentException>(() => new AppIdentity(name, "Title"));
}
