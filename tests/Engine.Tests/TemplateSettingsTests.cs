/*
 * Checks that instantiating a template reproduces component settings and redirects inner
 * references. An entry of Cases pairs a Build step, which fills a template's root and child, with
 * a Check step that reads the values back. The theory registers the Build, makes a copy, steps the
 * host once, then runs the same Check on the copy and on the template. Two separate facts cover
 * what the table leaves out: changing one copy must not reach another copy or the template, and
 * references to objects outside the template must stay as they were.
 */
using System.Numerics;
using Velta.Engine.UI;

namespace Velta.Engine.Tests;

/// <summary>
/// Engine components keep their settings behind properties; a template copy must carry them all, with
/// references into the template pointed at the copy.
/// </summary>
public sealed class TemplateSettingsTests
{
    /// <summary>Builds on a template's root and its child "Child"; checks the copy's root and child.</summary>
    public sealed record Case(string Name, Action<GameObject, GameObject> Build, Action<GameObject, GameObject> Check)
    {
        /// <summary>
        /// Check runs against two different object trees, so it has to look objects up through its
        /// own root and child arguments and must not capture anything from Build. The override
        /// keeps test names short; a record would otherwise print its delegates as well.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// These assets live outside any template, so a copy is expected to share them. That is why the
    /// checks compare them with Assert.Same: a duplicated font or texture would look equal in its
    /// values but still fail.
    /// </summary>
    private static readonly Font s_serif = new("Serif");
    private static readonly Texture2D s_texture = new(8, 8);
    /// <summary>
    /// Static field initializers run in textual order, so this line has to stay below s_texture.
    /// Moved above it, the sprite would be created from a null texture.
    /// </summary>
    private static readonly Sprite s_sprite = Sprite.Create("Panel", s_texture, new Vector4(2, 2, 2, 2));
    private static readonly Material s_wood = new(Shader.Lit, "Wood");
    private static readonly AudioClip s_creak = new("Creak", new float[441], 1, 44100);
    private static readonly Color s_blood = new(0.6f, 0.05f, 0.05f, 0.9f);

    /// <summary>
    /// Builds a fresh table on each read, while the assets the entries use come from the static
    /// fields and stay the same instances. To cover a new setting, assign it in Build a value that
    /// differs from the component's default, then assert it in Check; a value equal to the default
    /// would pass even if the copy lost it.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new Case("rectangle", (root, child) =>
        {
            var rect = child.AddComponent<RectTransform>();
            rect.AnchorMin = new Vector2(0.25f, 0.25f);
            rect.AnchorMax = new Vector2(0.75f, 0.5f);
            rect.Pivot = new Vector2(0f, 1f);
            rect.SizeDelta = new Vector2(-20, 40);
            rect.AnchoredPosition = new Vector2(7, -3);
            // The root gets its rectangle after the child's is filled in, so the child's final
            // size depends on a parent size that is set last.
            root.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 200);
        }, (root, child) =>
        {
            var rect = child.GetComponent<RectTransform>()!;
            Assert.Equal((new Vector2(0.25f, 0.25f), new Vector2(0.75f, 0.5f), new Vector2(0f, 1f)), (rect.AnchorMin, rect.AnchorMax, rect.Pivot));
            Assert.Equal((new Vector2(-20, 40), new Vector2(7, -3)), (rect.SizeDelta, rect.AnchoredPosition));
            Assert.Equal(new Vector2(300, 200), root.GetComponent<RectTransform>()!.SizeDelta);
            // This value is derived, not copied. Across, the anchors span 0.75 - 0.25 = 0.5 of the
            // parent's 300, which is 150, and the size delta of -20 leaves 130. Down, they span
            // 0.5 - 0.25 = 0.25 of 200, which is 50, and adding 40 gives 90. It comes out right
            // only if the child measures itself against the parent in its own tree.
            Assert.Equal(new Vector2(130, 90), rect.Rect.Size);
        }),
        new Case("canvas, scaler and group", (root, child) =>
        {
            root.AddComponent<RectTransform>();
            var canvas = root.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.WorldSpace;
            canvas.SortingOrder = 4;
            canvas.OverrideSorting = true;
            canvas.PlaneDistance = 3f;
            canvas.ScaleFactor = 2f;
            var scaler = root.AddComponent<CanvasScaler>();
            scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = new Vector2(1920, 1080);
            scaler.MatchWidthOrHeight = 0.5f;
            child.AddComponent<RectTransform>();
            var group = child.AddComponent<CanvasGroup>();
            group.Alpha = 0.25f;
            group.Interactable = false;
            group.BlocksRaycasts = false;
            group.IgnoreParentGroups = true;
        }, (root, child) =>
        {
            var canvas = root.GetComponent<Canvas>()!;
            // Grouping the values in a tuple compares them in one assertion, and a failure prints
            // them side by side. The floats can be compared exactly because a copied setting goes
            // through no arithmetic.
            Assert.Equal((RenderMode.WorldSpace, 4, true, 3f, 2f), (canvas.RenderMode, canvas.SortingOrder, canvas.OverrideSorting, canvas.PlaneDistance, canvas.ScaleFactor));
            var scaler = root.GetComponent<CanvasScaler>()!;
            Assert.Equal((CanvasScaler.ScaleMode.ScaleWithScreenSize, new Vector2(1920, 1080), 0.5f), (scaler.UiScaleMode, scaler.ReferenceResolution, scaler.MatchWidthOrHeight));
            var group = child.GetComponent<CanvasGroup>()!;
            Assert.Equal((0.25f, false, false, true), (group.Alpha, group.Interactable, group.BlocksRaycasts, group.IgnoreParentGroups));
        }),
        new Case("image, raw image, mask and outline", (root, child) =>
        {
            root.AddComponent<RectTransform>();
            var image = root.AddComponent<Image>();
            image.Color = s_blood;
            image.RaycastTarget = false;
            image.Material = s_wood;
            image.Sprite = s_sprite;
            image.Type = Image.ImageType.Filled;
            image.FillAmount = 0.3f;
            image.FillClockwise = false;
            image.PreserveAspect = true;
            root.AddComponent<Mask>().ShowMaskGraphic = false;
            var outline = root.AddComponent<Outline>();
            outline.EffectColor = s_blood;
            outline.EffectDistance = new Vector2(3, -4);
            outline.UseGraphicAlpha = false;
            child.AddComponent<RectTransform>();
            var raw = child.AddComponent<RawImage>();
            raw.Texture = s_texture;
            raw.UvRect = new Rect(0.5f, 0f, 0.5f, 1f);
            raw.Maskable = false;
            child.AddComponent<RectMask2D>();
        }, (root, child) =>
        {
            var image = root.GetComponent<Image>()!;
            Assert.Equal((s_blood, false), (image.Color, image.RaycastTarget));
            // Material and sprite are references, so they are checked by identity, apart from the
            // tuples of plain values. The copy must hold the shared asset itself, not a duplicate
            // of it.
            Assert.Same(s_wood, image.Material);
            Assert.Same(s_sprite, image.Sprite);
            Assert.Equal((Image.ImageType.Filled, 0.3f, false, true), (image.Type, image.FillAmount, image.FillClockwise, image.PreserveAspect));
            Assert.False(root.GetComponent<Mask>()!.ShowMaskGraphic);
            var outline = root.GetComponent<Outline>()!;
            Assert.Equal((s_blood, new Vector2(3, -4), false), (outline.EffectColor, outline.EffectDistance, outline.UseGraphicAlpha));
            var raw = child.GetComponent<RawImage>()!;
            Assert.Same(s_texture, raw.Texture);
            Assert.Equal((new Rect(0.5f, 0f, 0.5f, 1f), false), (raw.UvRect, raw.Maskable));
            // Build sets nothing on this component, so its presence on the copied child is all
            // there is to check.
            Assert.NotNull(child.GetComponent<RectMask2D>());
        }),
        new Case("text", (root, child) =>
        {
            root.AddComponent<RectTransform>();
            var text = root.AddComponent<Text>();
            text.text = "Page 3 of 7";
            text.Font = s_serif;
            text.FontSize = 31;
            text.FontStyle = FontStyle.Bold;
            text.Alignment = TextAnchor.MiddleCenter;
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            text.VerticalOverflow = VerticalWrapMode.Overflow;
            text.LineSpacing = 1.5f;
            text.SupportRichText = false;
        }, (root, child) =>
        {
            var text = root.GetComponent<Text>()!;
            Assert.Equal(("Page 3 of 7", 31, FontStyle.Bold, TextAnchor.MiddleCenter), (text.text, text.FontSize, text.FontStyle, text.Alignment));
            Assert.Same(s_serif, text.Font);
            Assert.Equal((HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, 1.5f, false),
                (text.HorizontalOverflow, text.VerticalOverflow, text.LineSpacing, text.SupportRichText));
        }),
        new Case("button with its look, navigation and click", (root, child) =>
        {
            root.AddComponent<RectTransform>();
            child.AddComponent<RectTransform>();
            // The image and the second button sit on the child while the main button sits on the
            // root, so the references below run from parent to child. A copier that handled the
            // root before its children existed would have no counterpart to point them at.
            var image = child.AddComponent<Image>();
            var button = root.AddComponent<Button>();
            var neighbour = child.AddComponent<Button>();
            button.TargetGraphic = image;
            button.Interactable = false;
            button.Transition = Selectable.TransitionMode.SpriteSwap;
            // Colors is replaced as a whole value, with two members changed and the rest taken
            // from DefaultColorBlock. The check reads back just those two.
            button.Colors = ColorBlock.DefaultColorBlock with { NormalColor = s_blood, FadeDuration = 0.4f };
            button.SpriteState = new SpriteState { PressedSprite = s_sprite };
            // Unlike Colors and SpriteState, this object is edited in place through its property,
            // so it is a mutable reference. Copies_own_their_mutable_settings checks that two
            // copies do not end up sharing one.
            button.AnimationTriggers.PressedTrigger = "Squash";
            button.Navigation = new Navigation { Mode = Navigation.NavigationMode.Explicit, SelectOnDown = neighbour };
            // The listener is stored as a target object plus a method name, which lets the copier
            // swap the target for its counterpart. A captured lambda would offer no such target to
            // replace.
            button.OnClick.AddPersistentListener(image, nameof(Graphic.SetAllDirty));
        }, (root, child) =>
        {
            var button = root.GetComponent<Button>()!;
            Assert.Same(child.GetComponent<Image>(), button.TargetGraphic);
            Assert.False(button.Interactable);
            Assert.Equal(Selectable.TransitionMode.SpriteSwap, button.Transition);
            Assert.Equal((s_blood, 0.4f), (button.Colors.NormalColor, button.Colors.FadeDuration));
            Assert.Same(s_sprite, button.SpriteState.PressedSprite);
            Assert.Equal("Squash", button.AnimationTriggers.PressedTrigger);
            Assert.Equal(Navigation.NavigationMode.Explicit, button.Navigation.Mode);
            // The neighbour is reached through a member of the Navigation value, so the
            // redirecting has to look inside nested values as well as at properties that hold a
            // component directly.
            Assert.Same(child.GetComponent<Button>(), button.Navigation.SelectOnDown);
            // Single fails both when the call was lost and when it was added twice. The target
            // must be the image in the tree being checked, so a copy still calling the template's
            // image fails here.
            Assert.Same(child.GetComponent<Image>(), Assert.Single(button.OnClick.PersistentCalls).Target);
        }),
        new Case("toggle in its group", (root, child) =>
        {
            root.AddComponent<RectTransform>();
            var group = root.AddComponent<ToggleGroup>();
            group.AllowSwitchOff = true;
            child.AddComponent<RectTransform>();
            var check = child.AddComponent<Image>();
            var toggle = child.AddComponent<Toggle>();
            toggle.Graphic = check;
            toggle.IsOn = true;
            // This reference runs upwards, from the child to a component on the root, the opposite
            // direction to the button case.
            toggle.Group = group;
            toggle.ToggleTransitionMode = Toggle.ToggleTransition.None;
        }, (root, child) =>
        {
            var group = root.GetComponent<ToggleGroup>()!;
            var toggle = child.GetComponent<Toggle>()!;
            Assert.True(group.AllowSwitchOff);
            Assert.Same(group, toggle.Group);
            Assert.Same(child.GetComponent<Image>(), toggle.Graphic);
            Assert.Equal((true, Toggle.ToggleTransition.None), (toggle.IsOn, toggle.ToggleTransitionMode));
            // Check also runs on the template, whose objects are never active, so its toggle is
            // not expected to have joined the group's list. In the active copy the list must hold
            // exactly this toggle; a template toggle that had slipped in would make it longer.
            if (toggle.IsActiveAndEnabled)
            {
                Assert.Equal([toggle], group.Toggles);
            }
        }),
        new Case("slider, scroll bar and scroll view", (root, child) =>
        {
            root.AddComponent<RectTransform>();
            var content = child.AddComponent<RectTransform>();
            var slider = root.AddComponent<Slider>();
            slider.MinValue = 2;
            slider.MaxValue = 12;
            slider.WholeNumbers = true;
            // The value is assigned after the limits and the whole-number flag. Since 5 is whole
            // and lies between 2 and 12, neither rule has cause to change it, and the check can
            // expect exactly 5.
            slider.Value = 5;
            slider.SliderDirection = Slider.Direction.TopToBottom;
            // The same RectTransform serves as the slider's fill, the scroll bar's handle and the
            // view's content. All three must lead to one object in the copy, so the copier has to
            // map a given source to the same counterpart wherever it appears.
            slider.FillRect = content;
            var bar = child.AddComponent<Scrollbar>();
            bar.Size = 0.5f;
            bar.NumberOfSteps = 4;
            bar.ScrollDirection = Scrollbar.Direction.BottomToTop;
            bar.HandleRect = content;
            // Adds a third object beside "Child", so that the view's scroll bar is a different one
            // from the bar on the child. The check finds it again by this name.
            var viewBar = Templates.CreateChild(root, "Bar");
            viewBar.AddComponent<RectTransform>();
            var view = root.AddComponent<ScrollRect>();
            view.Content = content;
            // The view points at a component on its own object, so a reference to self has to be
            // redirected too.
            view.Viewport = root.GetComponent<RectTransform>();
            view.VerticalScrollbar = viewBar.AddComponent<Scrollbar>();
            view.Horizontal = false;
            view.Movement = ScrollRect.MovementType.Clamped;
            view.ScrollSensitivity = 7f;
        }, (root, child) =>
        {
            var content = child.GetComponent<RectTransform>()!;
            var slider = root.GetComponent<Slider>()!;
            Assert.Equal((2f, 12f, true, 5f, Slider.Direction.TopToBottom), (slider.MinValue, slider.MaxValue, slider.WholeNumbers, slider.Value, slider.SliderDirection));
            Assert.Same(content, slider.FillRect);
            var bar = child.GetComponent<Scrollbar>()!;
            Assert.Equal((0.5f, 4, Scrollbar.Direction.BottomToTop), (bar.Size, bar.NumberOfSteps, bar.ScrollDirection));
            Assert.Same(content, bar.HandleRect);
            var view = root.GetComponent<ScrollRect>()!;
            Assert.Same(content, view.Content);
            Assert.Same(root.GetComponent<RectTransform>(), view.Viewport);
            var viewBar = root.Transform.Find("Bar")!.GameObject.GetComponent<Scrollbar>()!;
            Assert.Same(viewBar, view.VerticalScrollbar);
            Assert.Equal((false, ScrollRect.MovementType.Clamped, 7f), (view.Horizontal, view.Movement, view.ScrollSensitivity));
            // Each view listens to its own bar only.
            Assert.Equal(1, viewBar.OnValueChanged.ListenerCount);
        }),
        new Case("input field", (root, child) =>
        {
            root.AddComponent<RectTransform>();
            child.AddComponent<RectTransform>();
            var label = child.AddComponent<Text>();
            var input = root.AddComponent<InputField>();
            input.TextComponent = label;
            // The text has 6 characters, all letters, so it satisfies both the limit of 12 and the
            // alphanumeric content type set after it. Text that broke either rule could be
            // altered, and the check would then be testing validation and not copying.
            input.Text = "Wendle";
            input.CharacterLimit = 12;
            input.Content = InputField.ContentType.Alphanumeric;
            input.OnEndEdit.AddPersistentListener(label, nameof(Graphic.SetAllDirty));
        }, (root, child) =>
        {
            var input = root.GetComponent<InputField>()!;
            Assert.Same(child.GetComponent<Text>(), input.TextComponent);
            Assert.Equal(("Wendle", 12, InputField.ContentType.Alphanumeric), (input.Text, input.CharacterLimit, input.Content));
            Assert.Same(child.GetComponent<Text>(), Assert.Single(input.OnEndEdit.PersistentCalls).Target);
        }),
        new Case("aspect ratio fitter", (root, child) =>
        {
            root.AddComponent<RectTransform>();
            var fitter = root.AddComponent<AspectRatioFitter>();
            fitter.Mode = AspectRatioFitter.AspectMode.WidthControlsHeight;
            fitter.AspectRatio = 1.75f;
        }, (root, child) =>
        {
            var fitter = root.GetComponent<AspectRatioFitter>()!;
            Assert.Equal((AspectRatioFitter.AspectMode.WidthControlsHeight, 1.75f), (fitter.Mode, fitter.AspectRatio));
        }),
        new Case("camera and light", (root, child) =>
        {
            var camera = root.AddComponent<Camera>();
            camera.FieldOfView = 75f;
            camera.NearClipPlane = 0.05f;
            camera.FarClipPlane = 80f;
            camera.Depth = 3f;
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = s_blood;
            // The field of view and the orthographic size are both set, although a projection uses
            // one or the other. The check expects both back, so the copy must also carry the
            // setting that is not in use.
            camera.Orthographic = true;
            camera.OrthographicSize = 2.5f;
            camera.Rect = new Vector4(0, 0, 0.5f, 1);
            var light = child.AddComponent<Light>();
            light.Type = LightType.Spot;
            light.Color = s_blood;
            light.Intensity = 2.5f;
            light.Range = 4f;
            light.SpotAngle = 50f;
        }, (root, child) =>
        {
            var camera = root.GetComponent<Camera>()!;
            // The four numbers all differ, so two settings swapped during the copy would be caught
            // as surely as a lost one.
            Assert.Equal((75f, 0.05f, 80f, 3f), (camera.FieldOfView, camera.NearClipPlane, camera.FarClipPlane, camera.Depth));
            Assert.Equal((CameraClearFlags.SolidColor, s_blood, true, 2.5f, new Vector4(0, 0, 0.5f, 1)),
                (camera.ClearFlags, camera.BackgroundColor, camera.Orthographic, camera.OrthographicSize, camera.Rect));
            var light = child.GetComponent<Light>()!;
            Assert.Equal((LightType.Spot, s_blood, 2.5f, 4f, 50f), (light.Type, light.Color, light.Intensity, light.Range, light.SpotAngle));
        }),
        new Case("mesh, material and property block", (root, child) =>
        {
            root.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Box;
            var renderer = root.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = s_wood;
            var block = new MaterialPropertyBlock();
            block.SetColor("_Color", s_blood);
            renderer.SetPropertyBlock(block);
        }, (root, child) =>
        {
            var renderer = root.GetComponent<MeshRenderer>()!;
            // The mesh was assigned to the MeshFilter but is read here through the renderer, so
            // the line covers the link between the two components as well as the copied value.
            Assert.Same(PrimitiveMeshes.Box, renderer.Mesh);
            // Holds after a frame has been stepped, so neither copying nor running may quietly
            // replace the shared material with a private one.
            Assert.Same(s_wood, renderer.SharedMaterial);
            Assert.Equal(s_blood, renderer.PropertyBlock.GetColor("_Color"));
        }),
        new Case("colliders", (root, child) =>
        {
            var box = root.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 3, 4);
            box.Center = new Vector3(0, 1.5f, 0);
            child.AddComponent<SphereCollider>().Radius = 0.25f;
            // The child carries two colliders that both have a radius, 0.25 on the sphere and 0.4
            // on the capsule, so values mixed up between the two would show.
            var capsule = child.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.8f;
            capsule.Direction = 2;
        }, (root, child) =>
        {
            var box = root.GetComponent<BoxCollider>()!;
            Assert.Equal((new Vector3(2, 3, 4), new Vector3(0, 1.5f, 0)), (box.Size, box.Center));
            Assert.Equal(0.25f, child.GetComponent<SphereCollider>()!.Radius);
            var capsule = child.GetComponent<CapsuleCollider>()!;
            Assert.Equal((0.4f, 1.8f, 2), (capsule.Radius, capsule.Height, capsule.Direction));
        }),
        new Case("audio source", (root, child) =>
        {
            var source = root.AddComponent<AudioSource>();
            source.Clip = s_creak;
            source.Volume = 0.4f;
            source.Pitch = 1.2f;
            source.Loop = true;
            source.PlayOnAwake = false;
            source.SpatialBlend = 1f;
            source.MaxDistance = 9f;
            var music = child.AddComponent<Playlist>();
            // A clip added by a method call is held in a collection and not in a plain property.
            // The check on ClipNames makes sure that the entries come across too, once each.
            music.AddClip("Night", s_creak);
            music.Volume = 0.3f;
        }, (root, child) =>
        {
            var source = root.GetComponent<AudioSource>()!;
            Assert.Same(s_creak, source.Clip);
            Assert.Equal((0.4f, 1.2f, true, false, 1f, 9f), (source.Volume, source.Pitch, source.Loop, source.PlayOnAwake, source.SpatialBlend, source.MaxDistance));
            var music = child.GetComponent<Playlist>()!;
            Assert.Equal(["Night"], music.ClipNames);
            Assert.Equal(0.3f, music.Volume);
        }),
        new Case("animator and clip player", (root, child) =>
        {
            var controller = new AnimatorController("Door").Parameter("open", AnimatorParameterType.Bool);
            // The controller has one state, so that is the state a fresh animator must report, and
            // the check can name it without playing anything.
            controller.State("Shut", new AnimationClip("Door_Shut") { Length = 1f });
            var animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            animator.Speed = 0.5f;
            var player = child.AddComponent<Engine.Animation>();
            player.PlayAutomatically = false;
            var sway = new AnimationClip("Sway") { Loop = true, Length = 2f };
            // The speed is set on the entry that AddClip returns, not on the clip. The check reads
            // it back through the player's indexer, so entries must be copied along with their own
            // settings.
            player.AddClip(sway, "Sway").Speed = 3f;
            player.Clip = sway;
        }, (root, child) =>
        {
            var animator = root.GetComponent<Animator>()!;
            // The controller is compared by name, so the check holds whether a copy shares the
            // controller or gets its own. The null-conditional access turns a missing controller
            // into a failed comparison in place of a null reference error.
            Assert.Equal(("Door", 0.5f, "Shut"), (animator.Controller?.Name, animator.Speed, animator.CurrentStateName));
            // This check writes as well as reads, first in the copy and then in the template. The
            // value sticks only if the animator knows the "open" parameter, so it shows that the
            // parameters came along with the controller.
            animator.SetBool("open", true);
            Assert.True(animator.GetBool("open"));
            var player = child.GetComponent<Engine.Animation>()!;
            Assert.False(player.PlayAutomatically);
            Assert.Equal(("Sway", 3f), (player.Clip?.Name, player["Sway"]?.Speed));
        }),
        new Case("effects", (root, child) =>
        {
            var emitter = root.AddComponent<ParticleEmitter>();
            emitter.Duration = 1.5f;
            emitter.StartColor = s_blood;
            emitter.RateOverTime = 40f;
            emitter.Burst = 12;
            emitter.Gravity = new Vector3(0, -2, 0);
            emitter.PlayOnAwake = false;
            root.AddComponent<Bloom>().Intensity = 1.25f;
            var tone = root.AddComponent<Tonemapping>();
            tone.Kind = TonemapperKind.Filmic;
            tone.ExposureAdjustment = 1.15f;
            var outline = child.AddComponent<OutlineHighlighter>();
            // One call sets several values together; the check reads back the mode it switched to,
            // its first colour and its rate.
            outline.FlashingOn(s_blood, Color.White, 2f);
            outline.SeeThrough = false;
            var shadow = child.AddComponent<ShadowProjector>();
            // Here the child refers to the root's Transform, which in the copy must be the copy's
            // root. Left pointing at the template, the shadow would follow an object that is in no
            // scene.
            shadow.DrawTarget = root.Transform;
            shadow.Radius = 1.1f;
            shadow.FarClipPlane = 4f;
        }, (root, child) =>
        {
            var emitter = root.GetComponent<ParticleEmitter>()!;
            Assert.Equal((1.5f, s_blood, 40f, 12, new Vector3(0, -2, 0), false),
                (emitter.Duration, emitter.StartColor, emitter.RateOverTime, emitter.Burst, emitter.Gravity, emitter.PlayOnAwake));
            Assert.Equal(1.25f, root.GetComponent<Bloom>()!.Intensity);
            var tone = root.GetComponent<Tonemapping>()!;
            Assert.Equal((TonemapperKind.Filmic, 1.15f), (tone.Kind, tone.ExposureAdjustment));
            var outline = child.GetComponent<OutlineHighlighter>()!;
            Assert.Equal((HighlightMode.Flashing, s_blood, 2f, false), (outline.Mode, outline.FlashColorA, outline.FlashRate, outline.SeeThrough));
            var shadow = child.GetComponent<ShadowProjector>()!;
            Assert.Same(root.Transform, shadow.DrawTarget);
            Assert.Equal((1.1f, 4f), (shadow.Radius, shadow.FarClipPlane));
        }),
    };

    /// <summary>
    /// Runs once per entry of Cases, with its own host each time. The copy is checked first and the
    /// template second with the same assertions, so a copier that moved objects out of the
    /// template, or redirected the template's references to the copy, fails on the second check.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_copy_carries_every_setting_and_points_into_itself(Case c)
    {
        using var host = new HeadlessHost(captureLog: false);
        var path = "Tests/Settings/" + c.Name;
        // The case name makes the path distinct for each entry. The child is created before Build
        // runs, so Build can rely on both objects being there, though without any of the
        // components it needs.
        Templates.Register(path, root => c.Build(root, Templates.CreateChild(root, "Child")));
        var template = Templates.Get(path)!;

        var copy = Templates.Instantiate(template);
        // One frame is run before checking, so a setting that is copied properly but then
        // overwritten as the components start up would also be caught.
        host.Step();

        // The child is looked up by name because Build may add siblings, as the scroll view case
        // does with "Bar".
        var child = copy.Transform.Find("Child")!.GameObject;
        c.Check(copy, child);
        // The template is untouched and still answers for itself.
        c.Check(template, template.Transform.Find("Child")!.GameObject);
    }

    /// <summary>
    /// Both copies exist before the first one is changed, so a settings object shared between them
    /// would show the change in b. The template is read as well, to catch a copy that still holds
    /// the template's own object.
    /// </summary>
    [Fact]
    public void Copies_own_their_mutable_settings()
    {
        using var host = new HeadlessHost(captureLog: false);
        Templates.Register("Tests/Settings/Own", root =>
        {
            root.AddComponent<RectTransform>();
            root.AddComponent<Button>().AnimationTriggers.PressedTrigger = "Squash";
            root.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Box;
            // Writes straight into the block the property returns, without setting it back. The
            // later reads of 1 show that such a write reaches the renderer.
            root.AddComponent<MeshRenderer>().PropertyBlock.SetFloat("_Glow", 1f);
        });
        var template = Templates.Get("Tests/Settings/Own")!;

        var a = Templates.Instantiate(template);
        var b = Templates.Instantiate(template);
        a.GetComponent<Button>()!.AnimationTriggers.PressedTrigger = "Other";
        a.GetComponent<MeshRenderer>()!.PropertyBlock.SetFloat("_Glow", 5f);
        // Changing the colour through Material must leave a with a material of its own. The last
        // assertion compares the shared materials of both copies to confirm that they have parted.
        a.GetComponent<MeshRenderer>()!.Material.Color = s_blood;

        Assert.Equal("Squash", b.GetComponent<Button>()!.AnimationTriggers.PressedTrigger);
        Assert.Equal(1f, b.GetComponent<MeshRenderer>()!.PropertyBlock.GetFloat("_Glow"));
        Assert.Equal(1f, template.GetComponent<MeshRenderer>()!.PropertyBlock.GetFloat("_Glow"));
        Assert.NotSame(a.GetComponent<MeshRenderer>()!.SharedMaterial, b.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    /// <summary>
    /// The counterpart of the redirecting rule: a reference whose target is not part of the
    /// template has no counterpart in the copy, so it must be carried over unchanged. Setting it to
    /// null or cloning the target would break links to the scene.
    /// </summary>
    [Fact]
    public void A_copy_of_a_template_refers_outside_to_the_same_objects()
    {
        using var host = new HeadlessHost(captureLog: false);
        // The camera and the group are created outside the Register callback, which captures them.
        // That is what makes them outside objects and not parts of the template.
        var world = new GameObject("World camera").AddComponent<Camera>();
        var outsideGroup = new GameObject("Group").AddComponent<ToggleGroup>();
        Templates.Register("Tests/Settings/Outside", root =>
        {
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>().WorldCamera = world;
            root.AddComponent<Toggle>().Group = outsideGroup;
        });

        var copy = Templates.Instantiate(Templates.Get("Tests/Settings/Outside")!);
        host.Step();

        Assert.Same(world, copy.GetComponent<Canvas>()!.WorldCamera);
        Assert.Same(outsideGroup, copy.GetComponent<Toggle>()!.Group);
        // Holding the reference is not enough: the active copy must also have joined the group's
        // list. Contains is used because the test is about this toggle's membership, not about
        // what else the list holds.
        Assert.Contains(copy.GetComponent<Toggle>()!, outsideGroup.Toggles);
    }
}
