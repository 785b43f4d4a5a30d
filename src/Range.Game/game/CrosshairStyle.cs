using Range.Platform;

namespace Range.Game;

/// <summary>
/// Keeps the crosshair in the player's stored colour (or the colour palette's own) and size, with a dark
/// outline when asked, applied as soon as they change.
/// </summary>
public sealed class CrosshairStyle : Behaviour
{
    private readonly List<Image> _marks = new(8);
    private readonly List<(System.Numerics.Vector2 Pos, System.Numerics.Vector2 Size)> _base = new(8);
    private Colour _colour;
    private float _size = -1;
    private int _outline = -1;

    protected override void OnCreate()
    {
        Owner.GetAllInChildren(_marks);
        foreach (var m in _marks) _base.Add((m.Owner.Rect!.AnchoredPosition, m.Owner.Rect.SizeDelta));
    }

    protected override void Tick()
    {
        var c = ColourPalettes.CrosshairColour(Prefs);
        float s = PlayerSettings.CrosshairSize(Prefs);
        int outline = ColourPalettes.Outline(Prefs) ? 1 : 0;
        if (c == _colour && s == _size && outline == _outline) return;
        _colour = c;
        _size = s;
        _outline = outline;
        var colour = c.WithAlpha(0.9f);
        for (int i = 0; i < _marks.Count; i++)
        {
            _marks[i].Colour = colour;
            _marks[i].OutlineColour = new Colour(0, 0, 0, 230);
            _marks[i].OutlineThickness = outline == 1 ? 1.5f : 0f;
            var r = _marks[i].Owner.Rect!;
            r.AnchoredPosition = _base[i].Pos * s;
            r.SizeDelta = _base[i].Size * s;
        }
    }
}
