using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.UI;
using UIText = Engine.UI.Text;

namespace Engine.Benchmarks.UI;

/// <summary>A menu-sized canvas of 200 elements: a scrolled list of 40 rows, each a background, an icon, a name,
/// a price and a buy button, laid out by a vertical group inside a content fitter. Measures a forced relayout
/// with the draw list, and the UI's share of a frame in which nothing changes.</summary>
[MemoryDiagnoser]
public class MenuCanvasBenchmark
{
    const int Rows = 40;

    readonly UIDrawList _drawList = new();
    HeadlessHost _host = null!;
    RectTransform _content = null!;
    LayoutElement _firstRow = null!;
    bool _tall;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Scenes.Register("Menu", _ => Build());
        _host.Boot("Menu");
        _host.InputInjector.MouseMove(new Vector2(540f, 900f));
        _host.Step(3);
        _drawList.Build();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    void Build()
    {
        var canvasObject = SceneObject.CreateUI("Menu");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<CanvasRaycaster>();
        var root = (RectTransform)canvasObject.Transform;

        var view = Element("Viewport", root);
        view.Stretch();
        view.SceneObject.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.15f);
        view.SceneObject.AddComponent<RectMask>();
        _content = Element("Content", view);
        _content.AnchorMin = new Vector2(0f, 1f);
        _content.AnchorMax = new Vector2(1f, 1f);
        _content.Pivot = new Vector2(0.5f, 1f);
        _content.SizeDelta = Vector2.Zero;
        var list = _content.SceneObject.AddComponent<VerticalLayoutGroup>();
        list.Padding = new Padding(24f, 24f, 40f, 40f);
        list.Spacing = 16f;
        list.ControlChildWidth = true;
        list.ControlChildHeight = true;
        list.ForceExpandWidth = true;
        _content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = _content;
        scroll.Horizontal = false;

        for (int i = 0; i < Rows; i++)
        {
            var row = Element($"Row{i}", _content);
            row.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.25f, 0.35f);
            var element = row.SceneObject.AddComponent<LayoutElement>();
            element.PreferredHeight = 160f;
            if (i == 0) _firstRow = element;
            var rowLayout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
            rowLayout.Padding = new Padding(16f);
            rowLayout.Spacing = 20f;
            rowLayout.ChildAlignment = Alignment.MiddleLeft;
            rowLayout.ControlChildWidth = true;
            rowLayout.ControlChildHeight = true;

            var icon = Element("Icon", row).SceneObject;
            icon.AddComponent<Image>().Color = Color.Yellow;
            Sized(icon, 128f, 128f);
            var name = Element("Name", row).SceneObject;
            var nameText = name.AddComponent<UIText>();
            nameText.Content = $"Turbo part {i}";
            nameText.FontSize = 40;
            nameText.Alignment = Alignment.MiddleLeft;
            name.AddComponent<LayoutElement>().FlexibleWidth = 1f;
            var price = Element("Price", row).SceneObject;
            var priceText = price.AddComponent<UIText>();
            priceText.Content = $"{(i + 1) * 125}";
            priceText.FontSize = 36;
            var buy = Element("Buy", row).SceneObject;
            buy.AddComponent<Image>().Color = Color.Green;
            buy.AddComponent<Button>();
            Sized(buy, 200f, 110f);
        }
    }

    static RectTransform Element(string name, Transform parent) => (RectTransform)SceneObject.CreateUI(name, parent).Transform;

    static void Sized(SceneObject obj, float width, float height)
    {
        var element = obj.AddComponent<LayoutElement>();
        element.PreferredWidth = width;
        element.PreferredHeight = height;
    }

    /// <summary>A row changes height, so the whole list lays out again, then the frame's drawing is collected.</summary>
    [Benchmark]
    public int RelayoutAndDraw()
    {
        _tall = !_tall;
        _firstRow.PreferredHeight = _tall ? 200f : 160f;
        UIModule.PrepareGeometry();
        _drawList.Build();
        return _drawList.Vertices.Length;
    }

    /// <summary>The UI's work in a frame where nothing changes: pointer routing with the mouse over the list,
    /// the layout check, and the draw list. (A whole headless step would add the test input source's own snapshot.)</summary>
    [Benchmark]
    public int SteadyFrame()
    {
        UIEventSystem.Process();
        UIModule.PrepareGeometry();
        _drawList.Build();
        return _drawList.Vertices.Length;
    }
}
