using System.Numerics;
using Tikora.Platform;

namespace Tikora.Tests.Platform.Engine;

public sealed class CameraTests
{
    [Theory]
    [InlineData(540f, 960f, 100f, 5.4f, 9.6f)]
    [InlineData(1080f, 1920f, 200f, 5.4f, 9.6f)]
    [InlineData(1920f, 1080f, 112.5f, 1920f / 112.5f, 9.6f)]
    [InlineData(540f, 1920f, 100f, 5.4f, 19.2f)]
    [InlineData(0f, 0f, 1f / 9.6f, 9.6f, 9.6f)]
    public void ThePageFitsWholeAndTheSpareRoomWidensOrHeightensTheWorld(
        float width, float height, float pixelsPerUnit, float worldWidth, float worldHeight)
    {
        var camera = new Camera();

        camera.SetScreenSize(width, height);

        Assert.Equal(pixelsPerUnit, camera.PixelsPerUnit, 3);
        Assert.Equal(worldWidth, camera.WorldWidth, 3);
        Assert.Equal(worldHeight, camera.WorldHeight, 3);
    }

    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(1920f, 1080f)]
    [InlineData(400f, 1600f)]
    public void ScreenAndWorldPointsRoundTripAndTheCornersMatchTheVisibleWorld(float width, float height)
    {
        var camera = new Camera { Position = new Vector2(1.5f, -2f) };
        camera.SetScreenSize(width, height);

        Vector3 topLeft = camera.ScreenToWorld(Vector2.Zero);
        Vector3 centre = camera.ScreenToWorld(new Vector2(width / 2f, height / 2f));
        Vector2 back = camera.WorldToScreen(new Vector3(0.3f, 4f, 7f));

        Assert.True(Vector3.Distance(new Vector3(1.5f - (camera.WorldWidth / 2f), -2f + (camera.WorldHeight / 2f), 0f), topLeft) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(1.5f, -2f, 0f), centre) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0.3f, 4f, 0f), camera.ScreenToWorld(back)) < 1e-4f);
        Assert.True(Vector2.Distance(new Vector2(17f, 923f), camera.WorldToScreen(camera.ScreenToWorld(new Vector2(17f, 923f)))) < 1e-2f);
    }
}
