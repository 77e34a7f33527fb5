using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI.Internal;

/// <summary>What the two UI stacks share: stacking order, depth and the blocking canvas groups below the top.</summary>
internal static class UIStackSorting
{
    public static void Rearrange<E>(IReadOnlyList<E>? elements_, bool ignoreParentGroups_) where E : Component
    {
        if (elements_ is null)
        {
            return;
        }
        var count = elements_.Count;
        for (var i = count - 1; i >= 0; i--)
        {
            var elem = elements_[i];
            if (!EngineObject.IsAlive(elem))
            {
                continue;
            }
            // Each goes first in turn, so the bottom ends first and the top last (drawn over the rest).
            elem.Transform.SetAsFirstSibling();
            elem.Transform.LocalPosition = new Vector3(0f, 0f, 10f * i);
            AddCanvasGroup(elem.GameObject, i < count - 1, ignoreParentGroups_);
        }
    }

    public static void AddCanvasGroup(GameObject? obj_, bool add_, bool ignoreParentGroups_)
    {
        if (!EngineObject.IsAlive(obj_))
        {
            return;
        }
        if (add_)
        {
            var group = obj_.GetOrAddComponent<CanvasGroup>();
            group.IgnoreParentGroups = ignoreParentGroups_;
            group.BlocksRaycasts = true;
            group.Interactable = false;
            return;
        }
        if (obj_.GetComponent<CanvasGroup>() is { } existing)
        {
            existing.IgnoreParentGroups = ignoreParentGroups_;
            existing.BlocksRaycasts = true;
            existing.Interactable = true;
            // At once: a group still pending its end-of-frame destroy would be handed back by a re-sort in the same frame.
            EngineObject.DestroyImmediate(existing);
        }
    }

    /// <summary>A rectangle: anchored position, depth, scale and rotation reset; any other transform: local position, scale and rotation.</summary>
    public static void ResetTransform(Component elem_)
    {
        if (elem_.GetComponent<RectTransform>() is { } rect)
        {
            Util.ResetTransform(rect);
        }
        else
        {
            Util.ResetTransform(elem_.Transform);
        }
    }
}
