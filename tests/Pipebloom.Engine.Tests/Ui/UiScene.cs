using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Scenes;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Engine.Tests.Ui;

/// <summary>Builds a one-scene game whose scene is made by a UI-building delegate, and boots it headless.</summary>
internal sealed class UiScene(SceneBuildContext context)
{
    /// <summary>Half the reference resolution, so canvas units and pixels differ by a factor of two.</summary>
    public static readonly Vector2 HalfReference = new(540f, 960f);

    public static HeadlessHost Boot(Action<UiScene> build, Vector2? screenSize = null)
    {
        var host = new HeadlessHost(scenes => scenes.Add("ui", ctx => build(new UiScene(ctx))), screenSize: screenSize ?? HalfReference);
        host.Boot("ui");
        host.Step();
        return host;
    }

    public Canvas Canvas(string name = "Canvas", int sortOrder = 0, GameObject? parent = null)
    {
        var canvas = context.Create(name, parent).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public GameObject Element(string name, Component parent, Vector2 size, Vector2 position = default, Vector2? anchor = null)
    {
        var go = context.Create(name, parent.GameObject);
        var anchorPoint = anchor ?? new Vector2(0.5f);
        RectTransform.Of(go).Place(anchorPoint, size, position);
        return go;
    }

    public Image Image(string name, Component parent, Vector2 size, Vector2 position = default) =>
        Element(name, parent, size, position).AddComponent<Image>();

    /// <summary>A full-parent image with no button: what a pop-up's backdrop is.</summary>
    public Image Panel(string name, Component parent)
    {
        var go = context.Create(name, parent.GameObject);
        RectTransform.Of(go).Stretch();
        return go.AddComponent<Image>();
    }

    public Button Button(string name, Component parent, Vector2 size, Vector2 position = default)
    {
        var go = Element(name, parent, size, position);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }
}

/// <summary>Counts the clicks of a button.</summary>
internal sealed class ClickCounter
{
    public ClickCounter(Button button) => button.OnClick.AddListener(() => Count++);

    public int Count { get; private set; }
}
