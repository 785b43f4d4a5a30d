using Range.Platform;

namespace Range.Game;

/// <summary>Keeps the crosshair in the player's stored colour and size, applied as soon as they change.</summary>
public sealed class CrosshairStyle : Behaviour
{
    private readonly List<Image> _marks = new(8);
    private readonly List<(System.Numerics.Vector2 Pos, System.Numerics.Vector2 Size)> _base = new(8);
    private int _colour = -1;
    private float _size = -1;

    protected override void OnCreate()
    {
        Owner.GetAllInChildren(_marks);
        foreach (var m in _marks) _base.Add((m.Owner.Rect!.AnchoredPosition, m.Owner.Rect.SizeDelta));
    }

    protected override void Tick()
    {
        int c = PlayerSettings.CrosshairColourIndex(Prefs);
        float s = PlayerSettings.CrosshairSize(Prefs);
        if (c == _colour && s == _size) return;
        _colour = c;
        _size = s;
        var colour = PlayerSettings.CrosshairPalette[c].WithAlpha(0.9f);
        for (int i = 0; i < _marks.Count; i++)
        {
            _marks[i].Colour = colour;
            var r = _marks[i].Owner.Rect!;
            r.AnchoredPosition = _base[i].Pos * s;
            r.SizeDelta = _base[i].Size * s;
        }
    }
}
