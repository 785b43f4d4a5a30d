using Range.Platform;

namespace Range.Game;

/// <summary>Keeps this object's shape shown exactly while another shape is (a bottle's neck with its glass).</summary>
public sealed class ShownWith : Behaviour
{
    /// <summary>The shape this one follows.</summary>
    public MeshShape? Of;

    private MeshShape? _own;

    protected override void OnCreate() => _own = Get<MeshShape>();

    protected override void Tick()
    {
        if (_own != null && Of != null && _own.Enabled != Of.Enabled) _own.Enabled = Of.Enabled;
    }
}
