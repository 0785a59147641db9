/*
 * Supplies the overlay objects that tutorial tools draw with. A Get call for an arrow, text or
 * mask prunes destroyed entries from its pool, returns the first one that is not busy, and
 * otherwise instantiates a template, runs Init, enters the object in the manager's shared drawing
 * order and pools it. The finger and the invisible button follow the same path but exist once
 * each. Masks are also linked to one another through the holes in their covers, so creating or
 * pruning a mask touches the other masks too. CleanUpTools empties everything, but only between
 * tutorials.
 */
using Engine;
using Engine.Diagnostics;
using Engine.UI;

namespace Roadforge.Addons;

// The overlay tool instances: pools of arrows, texts and masks, the single finger and invisible button.
public partial class TutorialManager
{
    public Canvas? _canvas;
    public Template? _attentionMaskPrefab;
    public Template? _arrowUIPrefab;
    public Template? _fingerUIPrefab;
    public Template? _textUIPrefab;
    public Template? _invisibleLinkedButtonPrefab;

    FingerUI? _fingerUIInstance;
    InvisibleLinkedButton? _invisibleLinkedButtonInstance;
    /// <summary>
    /// The 3 is only a starting capacity; the pools grow by one whenever a request finds nothing
    /// free.
    /// </summary>
    readonly List<ArrowUI> _arrowUIInstances = new(3);
    readonly List<TextUI> _textUIInstances = new(3);
    readonly List<AttentionMask> _attentionMaskUIInstances = new(3);

    /// <summary>
    /// Live views of the pools: a destroyed tool can still be listed here until the next request
    /// prunes its pool.
    /// </summary>
    public IReadOnlyList<AttentionMask> AttentionMasks => _attentionMaskUIInstances;
    public IReadOnlyList<ArrowUI> Arrows => _arrowUIInstances;
    public IReadOnlyList<TextUI> Texts => _textUIInstances;

    /// <summary>
    /// Nothing is reserved by the call: while the returned tool's IsBusy stays false, a second call
    /// hands out the same one.
    /// </summary>
    public ArrowUI GetArrowUI() => FirstFree(_arrowUIInstances) ?? CreateNewArrowUI();
    public TextUI GetTextUI() => FirstFree(_textUIInstances) ?? CreateNewTextUI();
    public AttentionMask GetAttentionMask() => FirstFree(_attentionMaskUIInstances) ?? CreateNewAttentionMask();

    public FingerUI GetFingerUI()
    {
        if (_fingerUIInstance.Alive()) return _fingerUIInstance;
        // A destroyed instance may still sit in the drawing order, so it is taken out while the
        // field still refers to it; the next line overwrites that reference.
        DropFromOrder(_fingerUIInstance);
        _fingerUIInstance = Create<FingerUI>(_fingerUIPrefab ?? TutorialToolTemplates.Finger);
        _fingerUIInstance.Init();
        AddTransformChildSiblingOrder(_fingerUIInstance);
        return _fingerUIInstance;
    }

    public InvisibleLinkedButton GetInvisibleButton()
    {
        if (_invisibleLinkedButtonInstance.Alive()) return _invisibleLinkedButtonInstance;
        DropFromOrder(_invisibleLinkedButtonInstance);
        _invisibleLinkedButtonInstance = Create<InvisibleLinkedButton>(_invisibleLinkedButtonPrefab ?? TutorialToolTemplates.InvisibleButton);
        _invisibleLinkedButtonInstance.Init();
        AddTransformChildSiblingOrder(_invisibleLinkedButtonInstance);
        return _invisibleLinkedButtonInstance;
    }

    /// <summary>
    /// Leaves the pool as it is and passes over destroyed masks, so unlike the Get calls it can be
    /// used while the pool is being walked.
    /// </summary>
    public int GetActiveMasksCount()
    {
        int count = 0;
        for (int i = 0; i < _attentionMaskUIInstances.Count; i++)
            if (_attentionMaskUIInstances[i].Alive() && _attentionMaskUIInstances[i].IsBusy) count++;
        return count;
    }

    /// <summary>The pool's first mask, busy or not; null while the pool is empty.</summary>
    public AttentionMask? GetFirstMask()
    {
        DropDestroyed(_attentionMaskUIInstances);
        return _attentionMaskUIInstances.Count > 0 ? _attentionMaskUIInstances[0] : null;
    }

    /// <summary>
    /// Adds to the pool even when a free tool exists; the Get methods are the ones that reuse.
    /// </summary>
    public ArrowUI CreateNewArrowUI() => AddToPool(_arrowUIInstances, Create<ArrowUI>(_arrowUIPrefab ?? TutorialToolTemplates.Arrow));
    public TextUI CreateNewTextUI() => AddToPool(_textUIInstances, Create<TextUI>(_textUIPrefab ?? TutorialToolTemplates.Text));

    public AttentionMask CreateNewAttentionMask()
    {
        var mask = AddToPool(_attentionMaskUIInstances, Create<AttentionMask>(_attentionMaskPrefab ?? TutorialToolTemplates.AttentionMask));
        // Every zone is a hole in every dark background: a mask shown without its own background lets the first
        // mask's cover see through its zone as well. Hidden zones are switched off and cut nothing.
        foreach (var other in _attentionMaskUIInstances)
        {
            // The new mask is already in the pool at this point, so the loop meets it too. With
            // two masks pooled, a third that has a cover gains two holes, and each older cover
            // gains one.
            if (other == mask) continue;
            if (mask.Cover is { } cover) cover.Holes.Add(other.Zone);
            if (other.Cover is { } otherCover) otherCover.Holes.Add(mask.Zone);
        }
        return mask;
    }

    /// <summary>Destroys every tool object; later requests make new ones. Refused while a tutorial runs.</summary>
    public void CleanUpTools()
    {
        if (_runningTutorial is not null)
        {
            Logger.Warning("Cant clean up tools while tutor is running!");
            return;
        }
        DestroyAll(_attentionMaskUIInstances);
        DestroyAll(_arrowUIInstances);
        DestroyAll(_textUIInstances);
        if (_fingerUIInstance.Alive()) _fingerUIInstance.SceneObject.Destroy();
        DropFromOrder(_fingerUIInstance);
        // The field is cleared so that the next GetFingerUI builds a new object.
        _fingerUIInstance = null;
        if (_invisibleLinkedButtonInstance.Alive()) _invisibleLinkedButtonInstance.SceneObject.Destroy();
        DropFromOrder(_invisibleLinkedButtonInstance);
        _invisibleLinkedButtonInstance = null;
    }

    T? FirstFree<T>(List<T> pool) where T : OverlayTool
    {
        // Pruning comes first, so IsBusy is not read from a destroyed tool.
        DropDestroyed(pool);
        for (int i = 0; i < pool.Count; i++)
            if (!pool[i].IsBusy) return pool[i];
        return null;
    }

    T AddToPool<T>(List<T> pool, T tool) where T : OverlayTool
    {
        tool.Init();
        AddTransformChildSiblingOrder(tool);
        pool.Add(tool);
        return tool;
    }

    // A manager built without its own templates uses the game's.
    T Create<T>(Template template) where T : Component
    {
        // Falls back to the manager's own transform when the tools root is unset or already
        // destroyed.
        var parent = _toolsRoot.Alive() ? _toolsRoot : Transform;
        return template.Instantiate<T>(parent);
    }

    // A tool destroyed from outside (its parent went away) leaves the pool and the drawing order.
    void DropDestroyed<T>(List<T> pool) where T : OverlayTool
    {
        // Walks backwards because RemoveAt shifts the later entries down, and those have been
        // checked already.
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            if (pool[i].Alive()) continue;
            var dead = pool[i];
            // Removed before the hole clean-up below: for masks, pool and
            // _attentionMaskUIInstances are the same list, which must not change while the foreach
            // runs over it.
            pool.RemoveAt(i);
            DropFromOrder(dead);
            if (dead is AttentionMask mask)
                foreach (var other in _attentionMaskUIInstances) other.Cover?.Holes.Remove(mask.Zone);
        }
    }

    void DestroyAll<T>(List<T> pool) where T : OverlayTool
    {
        // Holes are not unlinked here as in DropDestroyed, because the whole pool goes at once.
        // The list is cleared only after the loop, since a foreach does not allow changes to it.
        foreach (var tool in pool)
        {
            if (tool.Alive()) tool.SceneObject.Destroy();
            DropFromOrder(tool);
        }
        pool.Clear();
    }

    /// <summary>
    /// Accepts null so that callers can pass a single instance that was never created.
    /// </summary>
    void DropFromOrder(ITransformSiblingOrderPriority? item)
    {
        if (item is not null) _toolsTransformSiblingPriorities.Remove(item);
    }
}
