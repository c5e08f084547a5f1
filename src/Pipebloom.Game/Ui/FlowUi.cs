using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Scenes;
using Pipebloom.Engine.Tweening;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Ui.Motion;

namespace Pipebloom.Game.Ui;

/// <summary>The look shared by the menu and the level controls: colours, and widgets with a drop shadow.</summary>
public static class FlowUi
{
    public static readonly Color Ink = new(0.13f, 0.2f, 0.33f);
    public static readonly Color Sky = new(0.42f, 0.8f, 1f);
    public static readonly Color Leaf = new(0.36f, 0.8f, 0.3f);
    public static readonly Color Water = new(0.2f, 0.56f, 0.93f);
    public static readonly Color Sunset = new(0.98f, 0.5f, 0.1f);
    public static readonly Color Blossom = new(0.95f, 0.38f, 0.52f);
    public static readonly Color Berry = new(0.93f, 0.33f, 0.36f);
    public static readonly Color Grape = new(0.58f, 0.4f, 0.9f);

    private static readonly Color ShadowColor = new(0.05f, 0.1f, 0.2f, 0.3f);

    // How far below its widget a shadow falls, in canvas units.
    private const float ShadowDrop = 12f;

    /// <summary>
    /// Places an element as <see cref="RectTransform.Place"/> does (<paramref name="position"/> from the
    /// anchor to the element's anchored edge or corner), but pivots it on its middle so that scale
    /// motions grow and pulse from the centre.
    /// </summary>
    public static RectTransform PlaceCentred(GameObject element, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rect = RectTransform.Of(element);
        rect.Place(anchor, size, position + (new Vector2(0.5f) - anchor) * size);
        rect.Pivot = new Vector2(0.5f);
        return rect;
    }

    public static Text Label(SceneBuildContext scene, GameObject parent, string name, string content, float size, Color color, bool bold = true)
    {
        var text = scene.Create(name, parent).AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        return text;
    }

    /// <summary>A picture that does not take the pointer.</summary>
    public static Image Decal(SceneBuildContext scene, GameObject parent, string name, Picture? picture, Color color)
    {
        var image = scene.Create(name, parent).AddComponent<Image>();
        image.Picture = picture;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A label for the current level on a dark pill; returns the label, for the level flow to fill in.</summary>
    public static Text LevelBadge(SceneBuildContext scene, GameObject parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var badge = scene.Create("LevelBadge", parent);
        RectTransform.Of(badge).Place(anchor, size, position);
        var face = Decal(scene, badge, "Face", FlowPictures.Pill, Ink.WithAlpha(0.65f));
        face.Type = ImageType.Sliced;
        RectTransform.Of(face.GameObject).Stretch();
        var label = Label(scene, badge, "levelnumber", "level", MathF.Round(size.Y * 0.54f), Color.White);
        RectTransform.Of(label.GameObject).Stretch(size.Y * 0.2f);

        // One line always: a long label ("level 29 · replay") takes a smaller size instead of wrapping.
        label.Wrap = false;
        label.ShrinkToFit = true;
        return label;
    }

    /// <summary>A dark veil over everything below it; it takes the pointer, so buttons under it cannot be pressed.</summary>
    public static Image Veil(SceneBuildContext scene, GameObject parent, float alpha)
    {
        var veil = scene.Create("Veil", parent).AddComponent<Image>();
        veil.Picture = Pictures.WhiteSquare;
        veil.Color = new Color(0.02f, 0.05f, 0.12f, alpha);
        RectTransform.Of(veil.GameObject).Stretch();
        return veil;
    }

    /// <summary>A white card with rounded corners and a shadow, placed as <see cref="RectTransform.Place"/> does.</summary>
    public static GameObject Card(SceneBuildContext scene, GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var card = scene.Create(name, parent);
        RectTransform.Of(card).Place(anchor, size, position);
        Shadow(scene, card, Pictures.WhitePanel, ImageType.Sliced);
        var face = Decal(scene, card, "Face", Pictures.WhitePanel, Color.White);
        face.Type = ImageType.Sliced;
        face.RaycastTarget = true;
        RectTransform.Of(face.GameObject).Stretch();
        return card;
    }

    /// <summary>A coloured banner with a title, riding over the top edge of a card.</summary>
    public static GameObject Ribbon(SceneBuildContext scene, GameObject card, string title, Color colour, float width)
    {
        var ribbon = scene.Create("Ribbon", card);
        RectTransform.Of(ribbon).Place(new Vector2(0.5f, 1f), new Vector2(width, 140f), new Vector2(0f, 60f));
        var face = Decal(scene, ribbon, "Face", FlowPictures.Pill, colour);
        face.Type = ImageType.Sliced;
        RectTransform.Of(face.GameObject).Stretch();
        // A long title takes a smaller size, so that it keeps a margin at both ends.
        var size = MathF.Min(70f, MathF.Round((width - 110f) / (title.Length * 0.6f)));
        Caption(scene, ribbon, title, size, Shade(colour)).Stretch();
        return ribbon;
    }

    /// <summary>
    /// A quiet button that is only its words, for declining; its label is child 0, so a motion or a
    /// fade can reach it there.
    /// </summary>
    public static Button TextButton(SceneBuildContext scene, GameObject parent, string name, string label, float size, Color color, Vector2 anchor, Vector2 area, Vector2 position)
    {
        var group = scene.Create(name, parent);
        PlaceCentred(group, anchor, area, position);
        var text = Label(scene, group, "Label", label, size, color, bold: false);
        text.RaycastTarget = true;
        RectTransform.Of(text.GameObject).Stretch();
        var button = group.AddComponent<Button>();
        button.TargetGraphic = text;
        return button;
    }

    /// <summary>A pill-shaped button with a label and, when given, an icon before it.</summary>
    public static Button PillButton(SceneBuildContext scene, GameObject parent, string name, string label, Picture? icon, Color face, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var button = Pressable(scene, parent, name, FlowPictures.Pill, ImageType.Sliced, face, anchor, size, position);
        var caption = Caption(scene, button.GameObject, label, MathF.Round(size.Y * 0.46f), Shade(face));
        caption.Stretch();
        if (icon is null)
        {
            return button;
        }

        // The icon rides at the right end, pointing on; the label keeps the rest of the pill.
        caption.SizeDelta = new Vector2(-size.Y * 1.1f, 0f);
        caption.AnchoredPosition = new Vector2(-size.Y * 0.3f, 0f);
        var glyph = Decal(scene, button.GameObject, "Icon", icon, Color.White);
        RectTransform.Of(glyph.GameObject).Place(new Vector2(1f, 0.5f), new Vector2(size.Y * 0.5f), new Vector2(-size.Y * 0.4f, 0f));
        return button;
    }

    /// <summary>
    /// White bold words over a darker copy of themselves a little lower, legible on bright faces;
    /// the holder is returned for placing.
    /// </summary>
    public static RectTransform Caption(SceneBuildContext scene, GameObject parent, string content, float size, Color shade)
    {
        var holder = scene.Create("Caption", parent);
        var under = Label(scene, holder, "Shade", content, size, shade);
        var underRect = RectTransform.Of(under.GameObject);
        underRect.Stretch();
        underRect.AnchoredPosition = new Vector2(0f, -MathF.Max(3f, size * 0.06f));
        RectTransform.Of(Label(scene, holder, "Label", content, size, Color.White).GameObject).Stretch();
        return RectTransform.Of(holder);
    }

    /// <summary>A deeper tone of a face colour, for the shade under its caption.</summary>
    public static Color Shade(Color face) => new(face.R * 0.62f, face.G * 0.62f, face.B * 0.62f, 0.85f);

    /// <summary>A round button with an icon in the middle; the icon's image is returned with it.</summary>
    public static (Button Button, Image Icon) RoundButton(SceneBuildContext scene, GameObject parent, string name, Picture icon, Color face, Color iconColor, Vector2 anchor, float diameter, Vector2 position)
    {
        var button = Pressable(scene, parent, name, FlowPictures.Ball, ImageType.Simple, face, anchor, new Vector2(diameter), position);
        var glyph = Decal(scene, button.GameObject, "Icon", icon, iconColor);
        RectTransform.Of(glyph.GameObject).Stretch(diameter * 0.22f);
        return (button, glyph);
    }

    // The button sits on a group object with its shadow and face as children, so a motion on the group
    // moves all three and the shadow never shows through the face.
    private static Button Pressable(SceneBuildContext scene, GameObject parent, string name, Picture picture, ImageType type, Color face, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var group = scene.Create(name, parent);
        PlaceCentred(group, anchor, size, position);
        Shadow(scene, group, picture, type);
        var faceImage = Decal(scene, group, "Face", picture, face);
        faceImage.Type = type;
        faceImage.RaycastTarget = true;
        RectTransform.Of(faceImage.GameObject).Stretch();
        var button = group.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        return button;
    }

    private static void Shadow(SceneBuildContext scene, GameObject owner, Picture picture, ImageType type)
    {
        var shadow = Decal(scene, owner, "Shadow", picture, ShadowColor);
        shadow.Type = type;
        var rect = RectTransform.Of(shadow.GameObject);
        rect.Stretch();
        rect.AnchoredPosition = new Vector2(0f, -ShadowDrop);
    }

    /// <summary>A gentle breathing pulse that invites a press, starting after <paramref name="delay"/> seconds.</summary>
    public static LoopScaleTweenAnim Pulse(GameObject button, float time, float delay)
    {
        ArgumentNullException.ThrowIfNull(button);
        var pulse = button.AddComponent<LoopScaleTweenAnim>();
        pulse._xx = 1.06f;
        pulse._yy = 1.06f;
        pulse._time = time;
        pulse._delay = delay;
        pulse._easetype = EaseType.easeInOutSine;
        return pulse;
    }
}
