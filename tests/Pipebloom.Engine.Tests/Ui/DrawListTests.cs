/*
 * Checks what the UI system hands over for drawing and in which order. Each test builds a small
 * canvas tree in the UiScene.Boot callback, then reads draw items from one canvas or from the
 * whole UI system. Root canvases are ordered first, by sort order and then by place in the scene,
 * and the graphics of each follow in tree order with parents before children. Later items lie on
 * top, so a changed order changes what covers what.
 */
using System.Numerics;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Engine.Tests.Ui;

public sealed class DrawListTests
{
    [Fact]
    public void Canvases_draw_by_sort_order_then_scene_order_and_each_back_to_front()
    {
        var host = UiScene.Boot(ui =>
        {
            var main = ui.Canvas("Main");
            var backdrop = ui.Panel("Backdrop", main);
            ui.Image("Child", backdrop, new Vector2(100f));
            ui.Image("Sibling", main, new Vector2(100f));

            var overlay = ui.Canvas("Overlay", sortOrder: 2);
            ui.Image("OverlayImage", overlay, new Vector2(100f));

            var behind = ui.Canvas("Behind", sortOrder: -1);
            ui.Image("BehindImage", behind, new Vector2(100f));

            // Has no sort order of its own, like Main and Deep, so only the place in the scene
            // separates the three.
            var sameOrderLater = ui.Canvas("SameOrderLater");
            ui.Image("LaterImage", sameOrderLater, new Vector2(100f));

            // A canvas below a plain object counts where that object is in the scene.
            var services = main.Engine.CreateObject("Services");
            var deep = ui.Canvas("Deep", parent: main.Engine.CreateObject("Holder", services));
            ui.Image("DeepImage", deep, new Vector2(100f));
            // Moves Services from the end of the scene to second place, behind Main. Deep ties
            // with Main and SameOrderLater on sort order and so must land between them; without
            // the move it would come after both.
            services.Transform.SetSiblingIndex(1);
        });

        var items = new List<UiDrawItem>();
        host.Engine.Ui.GetDrawItems(items);

        Assert.Equal(["Behind", "Main", "Deep", "SameOrderLater", "Overlay"], host.Engine.Ui.GetCanvasesInDrawOrder().Select(c => c.Name));
        // Child comes before Sibling because a graphic's whole subtree is drawn before its next
        // sibling.
        Assert.Equal(["BehindImage", "Backdrop", "Child", "Sibling", "DeepImage", "LaterImage", "OverlayImage"], items.Select(i => i.Graphic.Name));
    }

    [Fact]
    public void Hidden_disabled_and_transparent_graphics_are_not_drawn()
    {
        Canvas canvas = null!;
        var host = UiScene.Boot(ui =>
        {
            canvas = ui.Canvas();
            ui.Image("Shown", canvas, new Vector2(100f));
            var hiddenParent = ui.Image("HiddenParent", canvas, new Vector2(100f));
            ui.Image("UnderHidden", hiddenParent, new Vector2(50f));
            ui.Image("Disabled", canvas, new Vector2(100f));
            ui.Image("Transparent", canvas, new Vector2(100f)).Color = Color.Clear;
        });
        // Deactivating the object takes UnderHidden out along with its parent, whereas the next
        // line turns off just the Image component.
        host.Get("HiddenParent").SetActive(false);
        host.Get("Disabled").GetComponent<Image>()!.Enabled = false;

        Assert.Equal(["Shown"], canvas.GetDrawItems().Select(i => i.Graphic.Name));
    }

    [Fact]
    public void A_draw_item_carries_the_screen_rectangle_pixel_scale_and_final_colour()
    {
        Text label = null!;
        var host = UiScene.Boot(ui =>
        {
            var canvas = ui.Canvas();
            // Sits 480 units above the canvas centre: (540, 960 + 480) is the pivot the label is
            // scaled about.
            var popup = ui.Element("Popup", canvas, new Vector2(400f, 200f), new Vector2(0f, 480f));
            popup.Transform.LocalScale = new Vector3(1.5f);
            label = ui.Element("Title", popup.GetComponent<RectTransform>()!, new Vector2(200f, 100f)).AddComponent<Text>();
            label.Content = "Level complete";
            label.Color = new Color(1f, 0.5f, 0.25f, 0.8f);
            label.TintColor = new Color(0.5f, 1f, 1f, 1f);
            label.FadeAlpha = 0.5f;
        });

        // The popup has no graphic, so it adds no item and the label stands alone.
        var item = Assert.Single(label.Canvas!.GetDrawItems());

        Assert.Same(label, item.Graphic);
        // 200×100 units at 1.5× round the popup's pivot (canvas 540, 1440), half a pixel a unit.
        Assert.Equal(new Rect(195f, 202.5f, 150f, 75f), item.ScreenRect);
        // Popup scale times canvas scale: 1.5 × 0.5 = 0.75 pixels a unit.
        Assert.Equal(new Vector2(0.75f), item.PixelScale);
        // Colour and tint multiply channel by channel and the fade scales alpha alone: red 1 ×
        // 0.5, green 0.5 × 1, alpha 0.8 × 1 × 0.5 = 0.4.
        Assert.True(Color.Approximately(new Color(0.5f, 0.5f, 0.25f, 0.4f), item.Color));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_nested_canvas_draws_within_its_root_canvas()
    {
        var host = UiScene.Boot(ui =>
        {
            var root = ui.Canvas("Root");
            ui.Image("Before", root, new Vector2(10f));
            // Sort order 99 would put it last if it counted; below another canvas it is ignored,
            // and Inside keeps its place between Before and After.
            var nested = ui.Canvas("Nested", sortOrder: 99, parent: root.GameObject);
            ui.Image("Inside", nested, new Vector2(10f));
            ui.Image("After", root, new Vector2(10f));
        });

        var items = new List<UiDrawItem>();
        host.Engine.Ui.GetDrawItems(items);

        Assert.Equal(["Root"], host.Engine.Ui.GetCanvasesInDrawOrder().Select(c => c.Name));
        Assert.Equal(["Before", "Inside", "After"], items.Select(i => i.Graphic.Name));
    }
}
