/*
 * Runs the demo scene on a headless host with stepped time, to check the sliding square's path and
 * that its tween goes away with the scene.
 */
using Stackline.Engine;
using Stackline.Engine.Tweening;
using Stackline.Game.Demo;
using Stackline.Platform;

namespace Stackline.Game.Tests.Demo;

public class DemoSceneTests
{
    // The demo's endless slide was built unlinked and went on moving the closed scene's square after a scene change.
    [Fact]
    public void TheSquareSlidesWhileTheSceneIsOpenAndItsTweenEndsWithTheScene()
    {
        var host = new HeadlessHost(720, 1280);
        CompositionRoot.Compose(host.Engine, new DeviceSetup { Store = new MemoryKeyValueStore(), Log = host.Log });
        host.Register("Empty", scene => scene.CreateObject("Nothing"));
        var demo = host.Open(DemoScene.Name);
        var square = demo.Find("Mover")!;

        // Samples fall at 0.75, 1.5, 2.25 and 3 seconds: centre, right end, centre, left end.
        foreach (var expectedX in new[] { 0f, 400f, 0f, -400f })
        {
            host.AdvanceBy(0.75);
            Assert.Equal(expectedX, square.Rect.LocalPosition.X, 3);
        }

        Assert.Equal(1, host.Engine.Tweens().Count);

        host.Engine.Scenes.LoadScene("Empty");
        // The scene change and clean-up get two frames to take effect before they are checked.
        host.RunFrames(2);

        Assert.True(square.IsDestroyed);
        Assert.Equal(0, host.Engine.Tweens().Count);
    }
}
