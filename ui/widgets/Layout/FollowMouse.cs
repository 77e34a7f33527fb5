/*
 * Moves an object to the pointer by turning the screen position into a point on the canvas
 * rectangle and from there into world space. The engine callbacks each compare mode with their own
 * step before calling DoUpdate; with Manual none of them does, so a caller must. OnEnable looks
 * the canvas up anew, while DoUpdate does so only when the held one is gone.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>Keeps its object at the pointer, on the plane of the canvas it belongs to.</summary>
public class FollowMouse : Behaviour
{
    public enum Mode
    {
        EveryFrame = 0,
        LateFrame = 1,
        Wake = 2,
        Enable = 3,
        Manual = 4,
    }

    public Vector3 localOffset;
    public bool LockX;
    public bool LockY;
    public Mode mode = Mode.EveryFrame;
    public Canvas? canvas;

    protected override void Awake()
    {
        if (mode == Mode.Wake)
        {
            DoUpdate();
        }
    }

    protected override void OnEnable()
    {
        canvas = FindCanvas();
        if (mode == Mode.Enable)
        {
            DoUpdate();
        }
    }

    protected override void Update()
    {
        if (mode == Mode.EveryFrame)
        {
            DoUpdate();
        }
    }

    protected override void LateUpdate()
    {
        if (mode == Mode.LateFrame)
        {
            DoUpdate();
        }
    }

    private Canvas? FindCanvas() => GetComponentInParent<Canvas>() ?? FirstCanvas();

    private static Canvas? FirstCanvas()
    {
        var all = Canvas.EnabledCanvases;
        return all.Count > 0 ? all[0] : null;
    }

    public void DoUpdate()
    {
        if (!EngineObject.IsAlive(canvas))
        {
            canvas = FindCanvas();
        }
        if (!EngineObject.IsAlive(canvas) || canvas.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }
        var pointer = Input.MousePosition;
        RectTransform.ScreenPointToLocalPointInRectangle(rect, new Vector2(pointer.X, pointer.Y), canvas.WorldCamera, out var local);
        var world = canvas.Transform.TransformPoint(new Vector3(local, 0f));
        var current = Transform.Position;
        // A locked axis keeps its current world coordinate; Z is taken from the canvas plane in
        // either case.
        Transform.Position = new Vector3(LockX ? current.X : world.X, LockY ? current.Y : world.Y, world.Z);
        // Counted in the parent's space, so it must follow the world placement, which would
        // overwrite it.
        Transform.LocalPosition += localOffset;
    }
}
