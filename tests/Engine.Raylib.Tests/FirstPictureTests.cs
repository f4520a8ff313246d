namespace Engine.Raylib.Tests;

public sealed class FirstPictureTests(LateWorldShot shot) : IClassFixture<LateWorldShot>
{
    [SkippableFact]
    public void The_first_picture_waits_for_the_scene_asked_for_in_the_first_frame()
    {
        Assert.True(shot.Shot.DistinctColors() > 1, "the world is not drawn");
        var arrived = System.Text.RegularExpressions.Regex.Match(shot.Output, @"arrived=(\d+) picture=(\d+)");
        Assert.True(arrived.Success, shot.Output);
        // The world came in the second frame; nothing was shown before it, and it was shown at once.
        Assert.Equal(arrived.Groups[1].Value, arrived.Groups[2].Value);
        Assert.NotEqual("1", arrived.Groups[1].Value);
    }
}
