/*
 * Moves its own object to the pointer on each update by projecting the screen position onto the
 * canvas plane, with an optional lock per axis.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI.Internal;

/// <summary>Keeps a scrollbar's thumb under the pointer while it is dragged, along the bar's axis only.</summary>
public sealed class ScrollbarThumbFollower : Behaviour
{
    public bool LockX;
    public bool LockY;
    private Canvas? _canvas;

    protected override void OnEnable() => _canvas = GetComponentInParent<Canvas>() ?? Scenes.FindFirst<Canvas>();

    protected override void Update() => DoUpdate();

    public void DoUpdate()
    {
        // The cached canvas can be destroyed while this component lives on, so it is looked up
        // again here; without one the thumb stays put.
        if (!EngineObject.IsAlive(_canvas))
        {
            _canvas = GetComponentInParent<Canvas>() ?? Scenes.FindFirst<Canvas>();
            if (_canvas is null)
            {
                return;
            }
        }
        var mouse = Input.MousePosition;
        if (!RectTransform.ScreenPointToLocalPointInRectangle(_canvas.RectTransform, new Vector2(mouse.X, mouse.Y), _canvas.EventCamera, out var local))
        {
            return;
        }
        var world = _canvas.Transform.TransformPoint(new Vector3(local, 0f));
        var t = Transform;
        var current = t.Position;
        // A locked axis keeps its current value; depth comes from the canvas plane regardless of
        // the locks.
        t.Position = new Vector3(LockX ? current.X : world.X, LockY ? current.Y : world.Y, world.Z);
    }
}
