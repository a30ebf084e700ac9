/*
 * Checks where sprites land in the world and in which order things are drawn. The first tests
 * compare a renderer's quad and bounds with corners worked out from pixel size, pivot, scale and
 * parent. The others fill a runtime with renderers, cameras and canvases and compare the lists
 * from DrawOrder, which sorts renderers for one camera and splits a whole frame into passes.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests.Rendering;

public class RendererTests
{
    static SpriteRenderer Renderer(Runtime rt, string name, Sprite sprite, Vector3 at)
    {
        var o = new SceneObject(name, rt);
        o.Transform.Position = at;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        return r;
    }

    [Theory]
    [InlineData(false, false, -0.5f, 1.5f, 0.5f, 0f)]   // top-left of the texture at the upper-left
    [InlineData(true, false, 0.5f, 1.5f, -0.5f, 0f)]    // flipped: it lands at the upper-right
    [InlineData(false, true, -0.5f, -1.5f, 0.5f, 0f)]   // flipped upside down about the pivot
    public void QuadFollowsPivotAndFlips(bool flipX, bool flipY, float tlx, float tly, float brx, float bry)
    {
        var rt = new Runtime();
        // At 100 pixels per unit the sprite is 1 by 1.5 units. The pivot is the middle of the
        // bottom edge, so the quad runs from -0.5 to 0.5 across and from 0 to 1.5 up. A vertical
        // flip mirrors it below the pivot, down to -1.5.
        var s = Sprite.Create("girl", 100, 150, pivot: new Vector2(0.5f, 0));
        var r = Renderer(rt, "girl", s, Vector3.Zero);
        r.FlipX = flipX;
        r.FlipY = flipY;
        r.GetQuad(out var tl, out _, out var br, out _);
        Assert.Equal(new Vector3(tlx, tly, 0), tl);
        Assert.Equal(new Vector3(brx, bry, 0), br);
    }

    [Fact]
    public void BoundsAreInWorldUnitsWithScaleAndParent()
    {
        var rt = new Runtime();
        var parent = new SceneObject("room", rt);
        parent.Transform.Position = new Vector3(10, 0, 0);
        var r = Renderer(rt, "vase", Sprite.Create("vase", 200, 100), Vector3.Zero);
        r.Owner.Transform.SetParent(parent.Transform, false);
        // Set after parenting, so it is measured from the room: the centre ends at (11, 1). The 2
        // by 1 unit sprite doubles to 4 by 2, which puts the lower-left corner at (9, 0).
        r.Owner.Transform.LocalPosition = new Vector3(1, 1, 0);
        r.Owner.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(new Rect(9, 0, 4, 2), r.Bounds);
    }

    [Fact]
    public void DrawOrderIsSortingOrderThenDepthThenHierarchyAndSkipsHidden()
    {
        var rt = new Runtime();
        var cam = new SceneObject(Camera.MainCameraName, rt).AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var s = Sprite.Create("p", 10, 10);
        // Its sorting order puts it last even though near and later are closer to the camera, at z
        // = -1 against 0.
        var front = Renderer(rt, "front", s, new Vector3(0, 0, 0)); front.SortingOrder = 5;
        var far = Renderer(rt, "far", s, new Vector3(0, 0, 3));
        var near = Renderer(rt, "near", s, new Vector3(0, 0, -1));
        // Same order and same depth as near, so only the place in the hierarchy can separate the
        // two.
        var later = Renderer(rt, "later", s, new Vector3(0, 0, -1));
        var hidden = Renderer(rt, "hidden", s, Vector3.Zero); hidden.Enabled = false;
        var shadow = new SceneObject("shadow", rt).AddComponent<MeshRenderer>(); shadow.Sprite = s; shadow.SortingOrder = -1;
        // Enabled and visible, but on layer 8, which the mask below takes away from this camera.
        var other = Renderer(rt, "onlySpecial", s, Vector3.Zero); other.Owner.Layer = 8;
        cam.CullingMask = ~(1 << 8);

        var order = DrawOrder.Renderers(rt, cam).Select(r => r.Name);

        // The shadow, a MeshRenderer with order -1, comes first, so both kinds of renderer share
        // one sorted list.
        Assert.Equal(new[] { "shadow", "far", "near", "later", "front" }, order);
    }

    [Fact]
    public void FramePassesPutCameraCanvasesWithTheirCameraAndOverlaysLast()
    {
        var rt = new Runtime();
        var main = new SceneObject(Camera.MainCameraName, rt).AddComponent<Camera>();
        var special = new SceneObject("specialCam", rt).AddComponent<Camera>();
        special.Depth = 1;
        special.ClearFlags = CameraClearFlags.Nothing;
        var hud = new SceneObject("hud", rt).AddComponent<Canvas>();
        hud.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        // Ties the canvas to main, so it is drawn in main's pass, before special draws over it.
        hud.WorldCamera = main;
        var fade = new SceneObject("fade", rt).AddComponent<Canvas>();
        fade.SortOrder = 10;
        var menu = new SceneObject("menu", rt).AddComponent<Canvas>();

        var passes = DrawOrder.Frame(rt);

        // Cameras come by rising depth. The last pass has no camera and carries the canvases that
        // were given none.
        Assert.Equal(new Camera?[] { main, special, null }, passes.Select(p => p.Camera));
        Assert.Equal(new[] { hud }, passes[0].Canvases);
        Assert.Empty(passes[1].Canvases);
        // menu was created after fade but comes first, because fade's sort order of 10 lifts it to
        // the top.
        Assert.Equal(new[] { menu, fade }, passes[2].Canvases);
    }
}
