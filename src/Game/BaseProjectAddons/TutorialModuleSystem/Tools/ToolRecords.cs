/*
 * Turns the settings of a tutorial step's tools into things on screen: an arrow, a mask, a finger,
 * a label, an invisible button, a temporary object or a lifted scene object. Activate resolves the
 * target through the TutorialManager, then fetches or makes the object and places it or hands it
 * the record to read. Deactivate undoes what that record did, which it knows from private state
 * such as _shown. ResetRuntimeState only forgets that state and leaves the screen alone, so a
 * running record needs Deactivate first if its objects are to go. The late-update classes carry
 * the manager's per-frame call to the records that follow something.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;
using Roadforge.Common;

namespace Roadforge.Addons;

/// <summary>Target lookup the records share. A missing target has been logged by the manager; the record then does
/// nothing, and its deactivation leaves alone what other records use.</summary>
internal static class ToolTargets
{
    public static Transform? Find(TutorialManager manager, string id) => manager.GetGameObjectById(id)?.Transform;
}

public sealed class ArrowUIInvokeData : ToolInvokeData
{
    public string ShowOnObjectId = "";
    public float AppearDuration = 0.2f;
    public float DisappearDuration = 0.2f;
    public bool WorldSpaceObject;
    public bool FollowObjectPosition;
    public string AnimationToPlay = "Default";
    public Vector2 AnchoredOffset;
    public Vector2 LookDirection = new(0f, 1f);
    ArrowUI? _usedArrowUI;
    /// <summary>
    /// Set only after Show, so a run that stopped at a missing target gives Deactivate nothing to
    /// hide, even while _usedArrowUI still holds the arrow of an earlier run.
    /// </summary>
    bool _shown;

    /// <summary>
    /// Keeps naming the arrow after Deactivate, while Hide is still playing out; ResetRuntimeState
    /// is what clears it.
    /// </summary>
    public ArrowUI? UsedArrowUI => _usedArrowUI;

    public override void Activate(TutorialManager manager)
    {
        if (ToolTargets.Find(manager, ShowOnObjectId) is not { } target) return;
        var arrow = manager.GetArrowUI();
        _usedArrowUI = arrow;
        arrow.Transform.Rotation = ToolPlacement.LookRotation(LookDirection);
        arrow.Show(target, this);
        _shown = true;
    }

    public override void Deactivate(TutorialManager manager)
    {
        if (!_shown) return;
        _shown = false;
        // The arrow can have been destroyed since Activate, so only a living one is told to hide.
        if (_usedArrowUI.Alive()) _usedArrowUI.Hide(DisappearDuration);
    }

    public override void ResetRuntimeState()
    {
        _usedArrowUI = null;
        _shown = false;
    }
}

public sealed class AttentionMaskInvokeData : ToolInvokeData
{
    public bool UseAsFullScreenDarkImage;
    public string ShowOnObjectId = "";
    public bool WorldSpaceObject;
    public bool FollowObjectPosition;
    public Vector2 AnchoredOffset;
    public Vector2 SizeDeltaOffset;
    public float AppearDuration = 0.2f;
    public float DisappearDuration = 0.2f;
    AttentionMask? _usedAttentionMask;
    bool _shown;

    public AttentionMask? UsedAttentionMask => _usedAttentionMask;

    /// <summary>
    /// Works in two modes: a plain dark screen, which needs no target and gives way to masks
    /// already active, or a zone on a target, which can join them.
    /// </summary>
    public override void Activate(TutorialManager manager)
    {
        if (UseAsFullScreenDarkImage)
        {
            // No dark image over a zone that is already shown.
            if (manager.GetActiveMasksCount() > 0) return;
            var full = manager.GetAttentionMask();
            _usedAttentionMask = full;
            full.SetBackgroundActive(true);
            full.ShowAsFullScreenDarkImage(AppearDuration);
            _shown = true;
            return;
        }
        if (ToolTargets.Find(manager, ShowOnObjectId) is not { } target) return;
        // Counted before GetAttentionMask, so the number covers the masks that were active without
        // this one.
        int active = manager.GetActiveMasksCount();
        var mask = manager.GetAttentionMask();
        _usedAttentionMask = mask;
        if (active > 0)
        {
            // A further mask shows its zone without a cover of its own. Two covers at 0.7 opacity
            // would let through 0.3 × 0.3 of the light and look 0.91 dark.
            mask.SetBackgroundActive(false);
            var first = manager.GetFirstMask();
            // Aims for the place just before the first mask: with that one at index 4 this asks
            // for 3, and at index 0 the Max keeps the request from going to -1.
            if (first is not null) mask.Transform.SetSiblingIndex(Math.Max(0, first.Transform.SiblingIndex - 1));
        }
        else mask.SetBackgroundActive(true);
        mask.Show(target, this);
        _shown = true;
    }

    /// <summary>
    /// A dark image that gave way to other masks left _shown false, so ending that record does not
    /// hide a mask someone else is using.
    /// </summary>
    public override void Deactivate(TutorialManager manager)
    {
        if (!_shown) return;
        _shown = false;
        if (_usedAttentionMask.Alive()) _usedAttentionMask.Hide(DisappearDuration);
    }

    public override void ResetRuntimeState()
    {
        _usedAttentionMask = null;
        _shown = false;
    }
}

public sealed class FingerUIInvokeData : ToolInvokeData
{
    /// <summary>Empty: the finger stands at the offset, on no target.</summary>
    public string ShowOnObjectId = "";
    public float AppearDuration = 0.2f;
    public float DisappearDuration = 0.2f;
    public bool WorldSpaceObject;
    public bool FollowObjectPosition;
    public string AnimationToPlay = "Default";
    public Vector2 AnchoredOffset;
    public Vector2 LookDirection = new(0f, 1f);
    bool _shown;

    public override void Activate(TutorialManager manager)
    {
        Transform? target = null;
        // An empty id passes with target still null, which Show takes as "no target". An id that
        // is given but not found ends the run here, so the finger does not appear at a bare offset
        // by mistake.
        if (!string.IsNullOrEmpty(ShowOnObjectId) && (target = ToolTargets.Find(manager, ShowOnObjectId)) is null) return;
        var finger = manager.GetFingerUI();
        finger.Transform.Rotation = ToolPlacement.LookRotation(LookDirection);
        finger.Show(target, this);
        _shown = true;
    }

    public override void Deactivate(TutorialManager manager)
    {
        if (!_shown) return;
        _shown = false;
        // No reference is kept from Activate, so this relies on GetFingerUI handing out the same
        // finger again.
        manager.GetFingerUI().Hide(DisappearDuration, disableOnComplete: true);
    }

    public override void ResetRuntimeState() => _shown = false;
}

public sealed class InvisibleLinkedButtonInvokeData : ToolInvokeData
{
    public string LinkedButtonGameObjectId = "";
    public bool WorldSpaceObject;
    public bool FollowObjectPosition;
    public Vector2 AnchoredOffset;
    public Vector2 SizeDeltaOffset;
    bool _shown;

    /// <summary>This run found no button to press (no object under the id, or one without a button).</summary>
    public bool TargetMissing { get; private set; }

    public override void Activate(TutorialManager manager)
    {
        var target = manager.GetGameObjectById(LinkedButtonGameObjectId);
        // Fetched before the target is checked, because the missing-target branch below also has
        // to unlink it.
        var button = manager.GetInvisibleButton();
        if (target is null)
        {
            // Nothing to press: the button stays off and unlinked, so no click of an earlier target can end the step.
            button.SetLinkedButton(null);
            TargetMissing = true;
            return;
        }
        button.Show(target, this);
        // Set before the check for a button: an object without one has still been shown on, and
        // Deactivate must hide it again.
        _shown = true;
        // LinkedButton is read after Show, which is given the target to link to; null here means
        // the object exists but offers nothing to press.
        if (button.LinkedButton is null)
        {
            TargetMissing = true;
            Engine.Diagnostics.Logger.Error("The tutorial target '" + LinkedButtonGameObjectId + "' has no button to press; its step ends on a tap instead.", target);
        }
    }

    public override void Deactivate(TutorialManager manager)
    {
        // Cleared ahead of the _shown test, since a run whose target was missing never set _shown
        // and would otherwise leave the flag standing for the next run.
        TargetMissing = false;
        if (!_shown) return;
        _shown = false;
        manager.GetInvisibleButton().HideGameObject();
    }

    public override void ResetRuntimeState()
    {
        _shown = false;
        TargetMissing = false;
    }
}

public sealed class TextUIInvokeData : ToolInvokeData
{
    public bool ShowOnObject;
    public string ObjectId = "";
    public bool WorldSpaceObject;
    public bool FollowObjectPosition;
    public Vector2 AnchoredOffset;
    public Vector2 AnchoredPosition;
    public RectSnapTypes AchorSnapTo = RectSnapTypes.Center;
    public TextAlign TextAlignment = TextAlign.MiddleCenter;
    public Vector2 RectPivot = new(0.5f, 0.5f);
    public Vector2 RectSizeDelta = new(350f, 180f);
    public int FontSize = 65;
    public string TextDisplay = "";
    public float AppearDuration = 0.2f;
    public float DisappearDuration = 0.2f;
    TextUI? _usedTextUI;
    bool _shown;

    public TextUI? UsedTextUI => _usedTextUI;

    public override void Activate(TutorialManager manager)
    {
        Transform? target = null;
        // ObjectId is looked up only when ShowOnObject is set. A null target therefore means free
        // placement below, because a lookup that failed has already returned.
        if (ShowOnObject && (target = ToolTargets.Find(manager, ObjectId)) is null) return;
        var text = manager.GetTextUI();
        _usedTextUI = text;
        if (target is null) text.Show(this);
        else text.Show(target, this);
        _shown = true;
    }

    public override void Deactivate(TutorialManager manager)
    {
        if (!_shown) return;
        _shown = false;
        if (_usedTextUI.Alive()) _usedTextUI.Hide(DisappearDuration);
    }

    public override void ResetRuntimeState()
    {
        _usedTextUI = null;
        _shown = false;
    }
}

/// <summary>Placement of an object under the tools root that the manager does not keep in its drawing order.</summary>
public sealed class TransformSiblingOrderPriorityObject : ITransformSiblingOrderPriority
{
    readonly byte _priority;
    readonly Transform _t;

    public TransformSiblingOrderPriorityObject(Transform t, byte priority)
    {
        _t = t;
        _priority = priority;
    }

    public byte LastSiblingIndexPriority => _priority;
    public Transform transform => _t;
}

/// <summary>Keeps a temporary object on its target after every frame.</summary>
public sealed class TempUIObjectLateUpdate : ILateUpdateTarget
{
    readonly TempUIObjectInvokeData _data;

    public TempUIObjectLateUpdate(TempUIObjectInvokeData data) => _data = data;

    /// <summary>
    /// Reads Follower anew each frame, so once Deactivate or ResetRuntimeState has cleared it this
    /// does nothing, even if the manager still calls it.
    /// </summary>
    public void OnLateUpdate() => _data.Follower?.OnUpdate();
}

/// <summary>Moves a lifted object with its old parent after every frame.</summary>
public sealed class UIObjectParentChangeLateUpdate : ILateUpdateTarget
{
    readonly UIObjectParentChangeInvokeData _data;

    public UIObjectParentChangeLateUpdate(UIObjectParentChangeInvokeData data) => _data = data;

    public void OnLateUpdate() => _data.FollowOldParent();
}

/// <summary>An object made from a template for the span of a step, optionally named as a scene reference so later
/// tools can point at it.</summary>
public sealed class TempUIObjectInvokeData : ToolInvokeData
{
    public static readonly byte LastSiblingIndexPriority = 30;
    public string SetSceneReferenceId = "";
    public Template? Prefab;
    public bool ShowOnObject;
    public string ObjectId = "";
    public Vector2 AnchoredOffset;
    public Vector2 AnchoredPosition;
    public bool WorldSpaceObject;
    public bool FollowObjectPosition;
    public Vector2 LookDirection = new(0f, 1f);
    UIObjectFollower? _follower;
    SceneObject? _prefabInstance;
    TempUIObjectLateUpdate? _lateUpdateInvoker;
    /// <summary>
    /// Holds the answer of AddSceneReference, so that Deactivate takes back the name only if this
    /// record got it registered.
    /// </summary>
    bool _registeredReference;

    public UIObjectFollower? Follower => _follower;
    /// <summary>
    /// Turns a destroyed copy into a plain null, so callers need only a null check.
    /// </summary>
    public SceneObject? PrefabInstance => _prefabInstance.Alive() ? _prefabInstance : null;

    public override void Activate(TutorialManager manager)
    {
        if (Prefab is null || manager.ToolsRoot is not { } root) return;
        Transform? target = null;
        if (ShowOnObject && (target = ToolTargets.Find(manager, ObjectId)) is null) return;
        // A previous run that never ended leaves no stray copy behind.
        if (_prefabInstance.Alive()) _prefabInstance.Destroy();
        var instance = Prefab.Instantiate(root);
        _prefabInstance = instance;
        // Comes right after Instantiate, so the copy gets its place among the tools root's
        // children before anything else is done with it.
        manager.SetTransformChildWithSiblingByOrder(new TransformSiblingOrderPriorityObject(instance.Transform, LastSiblingIndexPriority));
        instance.Transform.Rotation = ToolPlacement.LookRotation(LookDirection);
        if (!string.IsNullOrEmpty(SetSceneReferenceId)) _registeredReference = manager.AddSceneReference(instance, SetSceneReferenceId);
        // A template whose root is not a UI rect keeps the position it was made with: the offsets,
        // placement and following below all need a RectTransform.
        if (instance.Transform is not RectTransform rect) return;
        if (target is null)
        {
            rect.AnchoredPosition = AnchoredPosition;
            return;
        }
        // A target without a rect counts as a world object whatever the flag says. That is also
        // why the casts to RectTransform below hold: they run only when world is false.
        bool world = WorldSpaceObject || target is not RectTransform;
        if (world) ToolPlacement.PlaceOnWorld(rect, target);
        else ToolPlacement.PlaceOnUI(rect, (RectTransform)target);
        ToolPlacement.ApplyOffset(rect, AnchoredOffset);
        // Without following, the copy is placed this once and stays there if the target moves.
        if (!FollowObjectPosition) return;
        _follower = new UIObjectFollower(rect);
        // The null camera leaves the choice to the follower, which falls back to Camera.Main.
        if (world) _follower.PrepareFollow(target, AnchoredOffset, null);
        else _follower.PrepareFollow((RectTransform)target, AnchoredOffset);
        // One invoker serves all runs of this record, so the object passed to
        // RemoveLateUpdateTarget is the one that was added.
        _lateUpdateInvoker ??= new TempUIObjectLateUpdate(this);
        manager.AddLateUpdateTarget(_lateUpdateInvoker);
    }

    /// <summary>
    /// Uses no _shown flag, because Activate can stop at several points; each part is undone by its
    /// own check, whichever of them the run reached.
    /// </summary>
    public override void Deactivate(TutorialManager manager)
    {
        _follower = null;
        if (_registeredReference)
        {
            _registeredReference = false;
            manager.RemoveSceneReference(SetSceneReferenceId);
        }
        if (_lateUpdateInvoker is not null) manager.RemoveLateUpdateTarget(_lateUpdateInvoker);
        if (_prefabInstance.Alive()) _prefabInstance.Destroy();
        _prefabInstance = null;
    }

    /// <summary>
    /// Drops the references only. The copy is not destroyed and its scene reference is not removed
    /// here; Deactivate does both.
    /// </summary>
    public override void ResetRuntimeState()
    {
        _follower = null;
        _prefabInstance = null;
        _registeredReference = false;
    }
}

/// <summary>Lifts a UI object of the scene under the tools root for the span of a step (so it shows above the mask),
/// and puts it back where it was afterwards.</summary>
public sealed class UIObjectParentChangeInvokeData : ToolInvokeData
{
    public static readonly byte LastSiblingIndexPriority = 25;
    public string TargetUIObjectId = "";
    public bool FollowOldParentTransform;
    /// <summary>
    /// Position relative to the old parent, taken before the lift; it means nothing under any other
    /// parent.
    /// </summary>
    Vector2 _anchoredPositionBeforeChange;
    Transform? _oldParent;
    RectTransform? _targetObject;
    int _siblingIndexBeforeChange;
    Vector3 _oldParentOffset;
    UIObjectParentChangeLateUpdate? _lateUpdateInvoker;
    /// <summary>
    /// While true, the saved parent, position and index describe the original home. Saving them
    /// again then would record the tools root as the old parent, and the object could not find its
    /// way back.
    /// </summary>
    bool _lifted;

    public override void Activate(TutorialManager manager)
    {
        if (manager.GetGameObjectById(TargetUIObjectId) is not { } obj || manager.ToolsRoot is not { } root) return;
        if (obj.Transform is not RectTransform target)
        {
            Engine.Diagnostics.Logger.Error("UI Object Parent tool works only with RectTransforms!", manager.SceneObject);
            return;
        }
        // Already lifted by a run that never ended: keep the place it had before that.
        if (_lifted) return;
        _targetObject = target;
        // All three values must be read before SetParent, which replaces the parent and with it
        // the sibling order and the anchored position.
        _anchoredPositionBeforeChange = target.AnchoredPosition;
        _siblingIndexBeforeChange = target.SiblingIndex;
        _oldParent = target.Parent;
        // Keeping the world pose makes the object stay where the player sees it while its parent
        // changes.
        target.SetParent(root, keepWorldPose: true);
        manager.SetTransformChildWithSiblingByOrder(new TransformSiblingOrderPriorityObject(target, LastSiblingIndexPriority));
        _lifted = true;
        if (!FollowOldParentTransform || _oldParent is null) return;
        // World-space distance: a target at (500, 300) with its parent at (400, 200) gives (100,
        // 100), and when the parent moves to (450, 200) FollowOldParent puts the target at (550,
        // 300).
        _oldParentOffset = target.Position - _oldParent.Position;
        _lateUpdateInvoker ??= new UIObjectParentChangeLateUpdate(this);
        manager.AddLateUpdateTarget(_lateUpdateInvoker);
    }

    /// <summary>
    /// Copies movement only, not rotation or scale. Does nothing once the object is back, or when
    /// either it or the old parent has been destroyed.
    /// </summary>
    internal void FollowOldParent()
    {
        if (_lifted && _targetObject.Alive() && _oldParent is not null && _oldParent.SceneObject.IsAlive)
            _targetObject.Position = _oldParent.Position + _oldParentOffset;
    }

    public override void Deactivate(TutorialManager manager)
    {
        // Stops the following before the object goes home, so no later frame works on a record
        // that has ended.
        if (_lateUpdateInvoker is not null) manager.RemoveLateUpdateTarget(_lateUpdateInvoker);
        if (!_lifted) return;
        _lifted = false;
        var target = _targetObject;
        _targetObject = null;
        if (!target.Alive()) return;
        if (_oldParent is null || !_oldParent.SceneObject.IsAlive)
        {
            // Its old home is gone: it goes with the tools rather than hanging on over the screen.
            target.SceneObject.Destroy();
            return;
        }
        target.SetParent(_oldParent, keepWorldPose: true);
        // Replaces the kept world pose with the saved local place, so the object lands correctly
        // even if the parent moved during the step. The index comes after SetParent because it
        // counts among the old parent's children.
        target.AnchoredPosition = _anchoredPositionBeforeChange;
        target.SetSiblingIndex(_siblingIndexBeforeChange);
    }

    /// <summary>
    /// Does not move a lifted object back: after this, Deactivate sees _lifted as false and leaves
    /// the object under the tools root.
    /// </summary>
    public override void ResetRuntimeState()
    {
        _lifted = false;
        _targetObject = null;
        _oldParent = null;
    }
}
