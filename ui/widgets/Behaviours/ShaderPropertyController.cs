/*
 * Writes one value, picked by mode, into the material of a UI graphic. The lifecycle methods
 * compare updateMode with their own step and call DoUpdate when it is due. SetValue only changes
 * the stored field, so the material sees the new value at the next DoUpdate. With updateMode
 * Custom, no lifecycle method pushes and the caller has to call DoUpdate.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>Pushes one material property of a UI graphic, at the step its update mode names.</summary>
public class ShaderPropertyController : Behaviour
{
    public enum Mode
    {
        Int = 0,
        Float = 1,
        Vector2 = 2,
        Vector3 = 3,
        Texture = 4,
        TextureFromImage = 5,
    }

    public enum UpdateMode
    {
        Enable = 0,
        Wake = 1,
        FirstFrame = 2,
        EveryFrame = 3,
        LateFrame = 4,
        EveryFrameAndLateFrame = 5,
        Custom = 6,
    }

    public Graphic? target;
    public string? shaderProp;
    public Mode mode = Mode.Float;
    public UpdateMode updateMode = UpdateMode.EveryFrame;
    public bool _cloneTargetMaterial;
    public float floatValue;
    public int intValue;
    [Cloned]
    public Texture? textureValue;
    public Image? textureImageValue;
    public Vector2 vector2Value;
    public Vector3 vector3Value;
    public int _cachedInstanceID;

    private static readonly char[] s_noSeparators = [];

    private bool _IsInt => mode == Mode.Int;

    private bool _IsFloat => mode == Mode.Float;

    private bool _IsVector2 => mode == Mode.Vector2;

    private bool _IsVector3 => mode == Mode.Vector3;

    private bool _IsTexture => mode == Mode.Texture;

    private bool _IsTextureFromImage => mode == Mode.TextureFromImage;

    private bool HasTarget => EngineObject.IsAlive(target);

    protected override void Awake()
    {
        // The graphic gets its own copy of the material, so later writes do not reach other users
        // of the shared one. This is skipped while editing, and it must come before the Wake push
        // below, which would otherwise write to the shared material.
        if (!Util.IsEditing() && HasTarget && _cloneTargetMaterial && target!.Material is Material material)
        {
            target.Material = new Material(material);
        }
        if (updateMode == UpdateMode.Wake && HasTarget)
        {
            DoUpdate();
        }
    }

    protected override void OnEnable() => PushIf(updateMode == UpdateMode.Enable);

    protected override void Start() => PushIf(updateMode == UpdateMode.FirstFrame);

    /// <summary>
    /// EveryFrameAndLateFrame is matched here and in LateUpdate, so it pushes twice a frame.
    /// </summary>
    protected override void Update() => PushIf(updateMode is UpdateMode.EveryFrame or UpdateMode.EveryFrameAndLateFrame);

    protected override void LateUpdate() => PushIf(updateMode is UpdateMode.LateFrame or UpdateMode.EveryFrameAndLateFrame);

    private void PushIf(bool due)
    {
        if (due && HasTarget)
        {
            DoUpdate();
        }
    }

    /// <summary>Writes the value of the current mode to the graphic's material (nothing without a material).</summary>
    public void DoUpdate()
    {
        if (!HasTarget || target!.Material is not Material material || string.IsNullOrEmpty(shaderProp))
        {
            return;
        }
        var id = Shader.PropertyToId(shaderProp);
        if (_IsInt)
        {
            // The integer is converted and written as a float property.
            material.SetFloat(id, intValue);
        }
        else if (_IsFloat)
        {
            material.SetFloat(id, floatValue);
        }
        else if (_IsVector2)
        {
            // Material vectors have four components, so the unused ones are filled with 0.
            material.SetVector(id, new Vector4(vector2Value, 0f, 0f));
        }
        else if (_IsVector3)
        {
            material.SetVector(id, new Vector4(vector3Value, 0f));
        }
        else if (_IsTexture)
        {
            material.SetTexture(id, textureValue);
        }
        else if (_IsTextureFromImage)
        {
            // A missing image, sprite or texture falls back to the white texture, so the property
            // still gets a texture.
            var texture = (EngineObject.IsAlive(textureImageValue) ? textureImageValue.Sprite?.Texture : null) ?? Texture2D.WhiteTexture;
            // The write is skipped while the texture id equals the last one written, which spares
            // the every-frame modes a repeated call.
            if (texture.Id != _cachedInstanceID)
            {
                material.SetTexture(id, texture);
                _cachedInstanceID = texture.Id;
            }
        }
    }

    /// <summary>Sets the value of the current mode from text (invariant culture); pushed at the next push step.</summary>
    public void SetValue(string? value_)
    {
        // The two texture modes have no case, so text leaves them unchanged.
        switch (mode)
        {
            case Mode.Int:
                // Parsed as a float and cut towards zero: "2.9" gives 2 and "-2.9" gives -2.
                // Unreadable text keeps the old integer, whereas Float mode falls back to 0.
                if (TransformEventController.TryParse(value_, out var i))
                {
                    intValue = (int)MathF.Truncate(i);
                }
                break;
            case Mode.Float:
                floatValue = TransformEventController.TryParse(value_, out var f) ? f : 0f;
                break;
            case Mode.Vector2:
                vector2Value = TransformEventController.Vector2FromString(value_, s_noSeparators);
                break;
            case Mode.Vector3:
                vector3Value = TransformEventController.Vector3FromString(value_, s_noSeparators);
                break;
        }
    }
}
