using System.Numerics;
using Tikora.Platform;

namespace Tikora.Tests.Platform.Engine;

public sealed class TransformTests
{
    private readonly Scene _scene = new(new PlatformServices());

    [Theory]
    [InlineData(1f, 2f, 3f, 0f, 1f, 1f, 0.5f, -1f, 1.5f, 1f, 3f)]
    [InlineData(0f, 0f, 0f, 90f, 1f, 1f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 2f, 3f, 1f, 1f, 2f, 3f, 0f)]
    [InlineData(1f, 2f, 0f, 90f, 2f, 3f, 1f, 1f, -2f, 4f, 0f)]
    [InlineData(-1f, 0f, 0f, 180f, -1f, 1f, 2f, 0.5f, 1f, -0.5f, 0f)]
    public void WorldAndLocalPositionsMapThroughTheParentsOffsetRotationAndScale(
        float px, float py, float pz, float degrees, float sx, float sy, float lx, float ly, float wx, float wy, float wz)
    {
        GameObject parent = _scene.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(px, py, pz);
        parent.Transform.LocalRotationZ = degrees;
        parent.Transform.LocalScale = new Vector3(sx, sy, 1f);
        GameObject child = _scene.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(lx, ly, 0f);

        AssertNear(new Vector3(wx, wy, wz), child.Transform.Position);

        child.Transform.LocalPosition = Vector3.Zero;
        child.Transform.Position = new Vector3(wx, wy, wz);
        AssertNear(new Vector3(lx, ly, 0f), child.Transform.LocalPosition);
        AssertNear(new Vector3(lx, ly, 0f), parent.Transform.InverseTransformPoint(new Vector3(wx, wy, wz)));
    }

    [Fact]
    public void AGrandchildCombinesEveryLevelAndItsWorldScaleAndRotationAreTheProducts()
    {
        GameObject top = _scene.CreateObject("top");
        top.Transform.LocalPosition = new Vector3(10f, 0f, 1f);
        top.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        GameObject middle = _scene.CreateObject("middle", top.Transform);
        middle.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        middle.Transform.LocalRotationZ = 90f;
        middle.Transform.LocalScale = new Vector3(1f, 0.5f, 1f);
        GameObject leaf = _scene.CreateObject("leaf", middle.Transform);
        leaf.Transform.LocalPosition = new Vector3(0f, 2f, 0.5f);
        leaf.Transform.LocalRotationZ = 45f;

        AssertNear(new Vector3(10f, 0f, 1.5f), leaf.Transform.Position);
        AssertNear(new Vector3(2f, 1f, 1f), leaf.Transform.LossyScale);
        Assert.Equal(135f, leaf.Transform.RotationZ);
    }

    [Fact]
    public void SetParentKeepsTheLocalValuesAndTheRootList()
    {
        GameObject parent = _scene.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        GameObject child = _scene.CreateObject("child");
        child.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        child.Transform.LocalRotationZ = 30f;
        child.Transform.LocalScale = new Vector3(2f, 2f, 2f);

        child.Transform.SetParent(parent.Transform);

        Assert.Equal(new Vector3(1f, 2f, 3f), child.Transform.LocalPosition);
        Assert.Equal(30f, child.Transform.LocalRotationZ);
        Assert.Equal(new Vector3(2f, 2f, 2f), child.Transform.LocalScale);
        AssertNear(new Vector3(6f, 2f, 3f), child.Transform.Position);
        Assert.Equal([parent], _scene.Roots);

        child.Transform.SetParent(null);
        Assert.Equal([parent, child], _scene.Roots);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Theory]
    [InlineData("self")]
    [InlineData("child")]
    [InlineData("grandchild")]
    public void SetParentRejectsACycleAndLeavesTheHierarchyAsItWas(string newParent)
    {
        GameObject top = _scene.CreateObject("top");
        GameObject child = _scene.CreateObject("child", top.Transform);
        GameObject grandchild = _scene.CreateObject("grandchild", child.Transform);
        GameObject target = newParent switch { "self" => top, "child" => child, _ => grandchild };

        Assert.Throws<InvalidOperationException>(() => top.Transform.SetParent(target.Transform));

        Assert.Null(top.Transform.Parent);
        Assert.Equal([top], _scene.Roots);
        Assert.Same(child.Transform, top.Transform.GetChild(0));
        Assert.Same(grandchild.Transform, child.Transform.GetChild(0));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }
}
