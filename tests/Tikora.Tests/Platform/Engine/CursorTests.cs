using System.Numerics;
using Tikora.Platform;
using Tikora.Platform.Hosting;
using Tikora.Platform.Input;

namespace Tikora.Tests.Platform.Engine;

public sealed class CursorTests
{
    [Fact]
    public void The_cursor_follows_the_hit_area_under_the_pointer_and_stays_with_a_press_until_it_ends()
    {
        using HeadlessHost host = Engine.Host(scene =>
        {
            GameObject grip = scene.CreateObject("grip");
            grip.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
            HitArea area = grip.AddComponent<HitArea>();
            area.Width = 50f;
            area.Height = 50f;
            area.Cursor = PointerCursor.ResizeVertical;
            GameObject plain = scene.CreateObject("plain");
            plain.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            HitArea other = plain.AddComponent<HitArea>();
            other.Width = 50f;
            other.Height = 50f;
        });
        InputState input = host.Scene.Input;
        var grip = new Vector3(-1f, 0f, 0f);
        var plain = new Vector3(1f, 0f, 0f);

        Step(host, () => host.PointerMove(grip));
        Assert.Equal(PointerCursor.ResizeVertical, input.Cursor);
        Step(host, () => host.PointerMove(plain));
        Assert.Equal(PointerCursor.Default, input.Cursor);

        Step(host, () => host.PointerMove(grip));
        Step(host, () => host.PointerDown(grip));
        Step(host, () => host.PointerMove(plain));
        Assert.Equal(PointerCursor.ResizeVertical, input.Cursor);
        Step(host, () => host.PointerUp(plain));
        Step(host, () => host.PointerMove(plain + new Vector3(0f, 0.1f, 0f)));
        Assert.Equal(PointerCursor.Default, input.Cursor);
    }

    private static void Step(HeadlessHost host, Action act)
    {
        act();
        host.RunFor(Engine.Frame);
    }
}
