/*
 * Checks the floating texts that UIPopupCanvas shows for damage, healing, misses and currency
 * gains. The constructor builds a pool manager, a main camera and a layer whose prefabs are made
 * by Text, all sharing the timing in _fly. Currency popups are placed by screen point and go to
 * the front layer; combat popups are placed by world point through the camera and go to the back
 * layer. Shown reads either layer back as the list of popups now visible.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Roadforge.Common.UI;
using Roadforge.GameCore;
using Roadforge.Screens;
using Xunit;
using UIText = Engine.UI.Text;

namespace Roadforge.Tests.Screens;

public sealed class FloatingTextTests : IDisposable
{
    /// <summary>
    /// At this frame time each 0.5 second phase of _fly takes exactly two steps, so the tests can
    /// stop right at the end of a phase.
    /// </summary>
    const float FRAME = 0.25f;

    readonly GameTestHost _host = new(new HeadlessOptions { FrameTime = FRAME });
    readonly PopupTextSO _fly = new() { AppearFlyDuration = 0.5f, AppearFlyHeight = 80f, DisappearDuration = 0.5f, DisappearScale = new Vector3(0.5f) };
    readonly Camera _camera;
    readonly UIPopupCanvas _layer;

    public FloatingTextTests()
    {
        new SceneObject("PoolManager").AddComponent<PoolManager>();
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        _camera = cameraObject.AddComponent<Camera>();

        var canvas = ScreensKit.Canvas("Popups");
        // The layer is inactive while its roots and prefabs are assigned, so nothing runs on it
        // before InitReferences.
        canvas.SceneObject.SetActive(false);
        _layer = canvas.SceneObject.AddComponent<UIPopupCanvas>();
        _layer._layerBack = ScreensKit.Rect("Back", canvas.Transform, Vector2.Zero, Vector2.Zero);
        _layer._layerFront = ScreensKit.Rect("Front", canvas.Transform, Vector2.Zero, Vector2.Zero);
        _layer._damagePopupTextPrefab = Text("Damage", "");
        _layer._critDamagePopupTextPrefab = Text("Crit damage", "");
        _layer._critTextPopupTextPrefab = Text("Crit", "CRIT!");
        _layer._avoidPopupTextPrefab = Text("Avoid", "Miss");
        _layer._healPopupTextPrefab = Text("Heal", "");
        _layer._cashTextPopup = Text("Cash", "");
        _layer._tokenTextPopup = Text("Token", "");
        // Without random scatter a damage text lands exactly on its point's X, which the damage
        // test compares.
        _layer._damageSpawnRandomInSquare = 0f;
        // The scene's set-up hides canvases first; the layer switches itself back on.
        _layer.InitReferences();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Content is the fixed label for popups such as "CRIT!" and "Miss"; an empty string marks
    /// those whose text is filled in when shown.
    /// </summary>
    Template Text(string name, string content) => new(name, root =>
    {
        ((RectTransform)root.Transform).SizeDelta = new Vector2(300f, 80f);
        var text = root.AddComponent<UIText>();
        text.Content = content;
        var popup = root.AddComponent<PopupText>();
        popup._text = text;
        popup._canvasGroup = root.AddComponent<CanvasGroup>();
        popup._settings = _fly;
    }, ui: true);

    /// <summary>
    /// Popups that have finished may stay under the layer as inactive pooled objects, so they are
    /// filtered out. The list keeps child order, which the tests rely on as the order of showing.
    /// </summary>
    List<PopupText> Shown(Transform layer)
    {
        var list = new List<PopupText>();
        foreach (var child in layer.Children)
            if (child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<PopupText>() is { } p) list.Add(p);
        return list;
    }

    [Fact]
    public void The_layer_stays_on_and_a_currency_gain_rises_at_its_screen_point_then_goes_back_to_its_pool()
    {
        Assert.True(_layer.SceneObject.ActiveSelf);
        _layer.ShowCurrencyAddPopup(Currencies.Token, 5.9f, new Vector3(300f, 400f, 0f));
        _layer.ShowCurrencyAddPopup(Currencies.Cash, 1500f, new Vector3(500f, 400f, 0f));
        // Trophies have no popup, so this call adds nothing and the list below holds two entries.
        _layer.ShowCurrencyAddPopup(Currencies.Trophy, 10f, new Vector3(500f, 400f, 0f));
        var shown = Shown(_layer._layerFront!);
        // Amounts are cut, not rounded: 5.9 shows as +5.
        Assert.Equal(["+5", "+1.5k"], shown.Select(p => p.Text));
        Assert.Equal(new Vector2(300f, 400f), new Vector2(shown[0].Transform.Position.X, shown[0].Transform.Position.Y));

        _host.Step(2);
        // Two frames finish the 0.5 second rise, which adds the full height: 400 + 80 = 480.
        Assert.Equal(480f, shown[0].Transform.Position.Y, 2);
        _host.Step(2);
        Assert.Empty(Shown(_layer._layerFront!));
        // The reference from the earlier list is still usable here because the popup is returned
        // to its pool rather than destroyed.
        Assert.False(shown[0].IsPoolObjectUsed);
    }

    /// <summary>
    /// A multiplier of 1 is an ordinary hit with one text; 1.5 adds the crit label as a second.
    /// Thousands take a capital K here, unlike the small k of currency gains.
    /// </summary>
    [Theory]
    [InlineData(12.9f, 1f, new[] { "12" })]
    [InlineData(1500f, 1f, new[] { "1.5K" })]
    [InlineData(30f, 1.5f, new[] { "30", "CRIT!" })]
    public void Damage_is_truncated_and_a_crit_adds_its_label(float damage, float crit, string[] texts)
    {
        _layer.ShowDamagePopup(damage, Vector3.Zero, crit);
        var shown = Shown(_layer._layerBack!);
        Assert.Equal(texts, shown.Select(p => p.Text));
        var centre = _camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(centre.X, shown[0].Transform.Position.X, 2);
        // The label must sit higher than the number so that the two do not cover each other.
        if (crit > 1f) Assert.True(shown[1].Transform.Position.Y > shown[0].Transform.Position.Y);
    }

    [Fact]
    public void Heal_and_avoid_texts_sit_above_their_world_point()
    {
        _layer.ShowHealPopup(25.7f, Vector3.Zero);
        _layer.ShowAvoidPopup(Vector3.Zero);
        var shown = Shown(_layer._layerBack!);
        // Healing is cut like damage, so 25.7 becomes 25, with a sign and a unit around it.
        Assert.Equal(["+25hp", "Miss"], shown.Select(p => p.Text));
        var centre = _camera.WorldToScreenPoint(Vector3.Zero);
        Assert.True(shown[0].Transform.Position.Y > centre.Y);
    }
}
