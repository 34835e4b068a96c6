using System.Numerics;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Tweening;

namespace Tikora.Tests.Platform.Engine;

public sealed class TweenTests
{
    private static readonly Color32 s_from = new(10, 20, 30, 255);
    private static readonly Color32 s_to = new(250, 128, 0, 64);

    public static TheoryData<string, float> Kinds => new()
    {
        { "x", 0.5f },
        { "y", 1f },
        { "z", 2f },
        { "sprite alpha", 1f },
        { "text alpha", 0.3f },
        { "colour", 1f },
        { "x", 0.1f },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ATweenReachesExactlyItsEndInTheFrameItsDurationIsUp(string kind, float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        Tween tween = null!;
        Func<bool> atEnd = null!;
        var completed = new List<int>();
        using var host = Engine.Host(scene =>
        {
            GameObject go = scene.CreateObject("target");
            go.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
            SpriteRenderer sprite = go.AddComponent<SpriteRenderer>();
            TextLabel text = go.AddComponent<TextLabel>();
            sprite.Color = s_from;
            text.Color = s_from;
            (tween, atEnd) = kind switch
            {
                "x" => Pair(go.Transform.MoveLocalX(-4.7f, seconds), () => go.Transform.LocalPosition == new Vector3(-4.7f, 2f, 3f)),
                "y" => Pair(go.Transform.MoveLocalY(0.3f, seconds), () => go.Transform.LocalPosition == new Vector3(1f, 0.3f, 3f)),
                "z" => Pair(go.Transform.MoveLocalZ(-1f, seconds), () => go.Transform.LocalPosition == new Vector3(1f, 2f, -1f)),
                "sprite alpha" => Pair(sprite.FadeAlpha(0.25f, seconds), () => sprite.Color == s_from with { A = 64 }),
                "text alpha" => Pair(text.FadeAlpha(0f, seconds), () => text.Color == s_from with { A = 0 }),
                _ => Pair(sprite.FadeColor(s_to, seconds), () => sprite.Color == s_to),
            };
            tween.OnComplete(() => completed.Add(scene.Clock.FrameCount - 1));
        });

        host.RunThroughFrame(frames - 1);
        Assert.False(atEnd());
        Assert.True(tween.IsPlaying);
        Assert.Empty(completed);

        host.RunFor(1);
        Assert.True(atEnd());
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsComplete);
        Assert.Equal([frames], completed);
    }

    [Fact]
    public void TheTweenIsPartWayInBetween()
    {
        Transform t = null!;
        using var host = Engine.Host(scene =>
        {
            t = scene.CreateObject("target").Transform;
            t.MoveLocalX(6f, 1f);
        });

        host.RunThroughFrame(15);

        Assert.Equal(1.5f, t.LocalPosition.X, 4);
    }

    [Fact]
    public void CompletionsRunInCreationOrderWhenSeveralEndInOneFrame()
    {
        var log = new List<string>();
        using var host = Engine.Host(scene =>
        {
            Script script = scene.AddScript("maker");
            Transform a = scene.CreateObject("a").Transform;
            Transform b = scene.CreateObject("b").Transform;
            script.OnUpdate = s =>
            {
                switch (s.FrameIndex)
                {
                    case 0:
                        b.MoveLocalX(1f, 1f).OnComplete(() => log.Add("b.x " + s.FrameIndex));
                        break;
                    case 30:
                        a.MoveLocalY(1f, 0.5f).OnComplete(() => log.Add("a.y " + s.FrameIndex));
                        a.MoveLocalX(1f, 0.25f).OnComplete(() => log.Add("a.x " + s.FrameIndex));
                        break;
                    case 45:
                        b.MoveLocalY(1f, 0.25f).OnComplete(() => log.Add("b.y " + s.FrameIndex));
                        break;
                }
            };
        });

        host.RunFor(2);

        Assert.Equal(["a.x 45", "b.x 60", "a.y 60", "b.y 60"], log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillStopsWhereItIsAndKillTrueJumpsToTheEndAndCompletes(bool complete)
    {
        Transform t = null!;
        Tween tween = null!;
        int completions = 0;
        using var host = Engine.Host(scene =>
        {
            t = scene.CreateObject("target").Transform;
            tween = t.MoveLocalX(6f, 1f).OnComplete(() => completions++);
        });
        host.RunThroughFrame(30);
        float halfway = t.LocalPosition.X;

        tween.Kill(complete);
        host.RunFor(2);
        tween.Kill(true);

        Assert.Equal(complete ? 6f : halfway, t.LocalPosition.X);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.False(tween.IsPlaying);
        Assert.Equal(complete, tween.IsComplete);
        Assert.Equal(0, host.Scene.Tweens.PlayingCount);
    }

    [Theory]
    [InlineData("target", false)]
    [InlineData("parent", false)]
    [InlineData("target", true)]
    public void ATweenWhoseTargetIsDestroyedNeverCompletes(string destroyed, bool killToEnd)
    {
        GameObject parent = null!;
        GameObject target = null!;
        Tween move = null!;
        Tween fade = null!;
        int completions = 0;
        using var host = Engine.Host(scene =>
        {
            parent = scene.CreateObject("parent");
            target = scene.CreateObject("target", parent.Transform);
            move = target.Transform.MoveLocalX(1f, 0.5f).OnComplete(() => completions++);
            fade = target.AddComponent<SpriteRenderer>().FadeAlpha(0f, 0.5f).OnComplete(() => completions++);
        });
        host.RunThroughFrame(10);

        host.Scene.Destroy(destroyed == "target" ? target : parent);
        if (killToEnd)
        {
            move.Kill(true);
        }
        host.RunFor(2);

        Assert.Equal(0, completions);
        Assert.False(move.IsPlaying);
        Assert.False(fade.IsPlaying);
        Assert.False(move.IsComplete);
        Assert.False(fade.IsComplete);
    }

    [Fact]
    public void ATweenMadeInACompletionCallbackStartsOnTheNextFrame()
    {
        Transform t = null!;
        Tween? second = null;
        var log = new List<string>();
        using var host = Engine.Host(scene =>
        {
            t = scene.CreateObject("target").Transform;
            t.MoveLocalX(2f, 0.5f).OnComplete(() =>
            {
                log.Add("first " + (scene.Clock.FrameCount - 1));
                second = t.MoveLocalY(3f, 0.5f).OnComplete(() => log.Add("second " + (scene.Clock.FrameCount - 1)));
            });
        });

        host.RunThroughFrame(30);
        Assert.Equal(new Vector3(2f, 0f, 0f), t.LocalPosition);
        Assert.True(second!.IsPlaying);

        host.RunThroughFrame(31);
        Assert.Equal(0.1f, t.LocalPosition.Y, 5);

        host.RunFor(2);
        Assert.Equal(["first 30", "second 60"], log);
        Assert.Equal(new Vector3(2f, 3f, 0f), t.LocalPosition);
    }

    [Fact]
    public void KillTweensStopsOnlyTheTweensOfThatObject()
    {
        Transform a = null!;
        Transform b = null!;
        using var host = Engine.Host(scene =>
        {
            a = scene.CreateObject("a").Transform;
            b = scene.CreateObject("b").Transform;
            a.MoveLocalX(1f, 1f);
            a.MoveLocalY(1f, 1f);
            b.MoveLocalX(1f, 1f);
        });
        host.RunThroughFrame(30);

        a.KillTweens();
        host.RunFor(2);

        Assert.Equal(0.5f, a.LocalPosition.X, 4);
        Assert.Equal(0.5f, a.LocalPosition.Y, 4);
        Assert.Equal(1f, b.LocalPosition.X);
    }

    private static (Tween, Func<bool>) Pair(Tween tween, Func<bool> atEnd) => (tween, atEnd);
}
