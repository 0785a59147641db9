using Engine;
using Engine.UI;
using Roadforge.Game;

namespace Roadforge.Screens;

/// <summary>A filled bar whose colour follows the fill: the colour of the first border the fill does not pass.</summary>
public class SimpleColoredBarFill : Component, IFiller
{
    public Image? _fill;

    /// <summary>Ascending fill borders, one colour each.</summary>
    public float[] _changeColorProgressBorders = [];
    public Color[] _changeColorProgressColors = [];
    public int _colorProgressIndex;

    public void SetFill(float progress01)
    {
        if (_fill is null) return;
        _fill.FillAmount = progress01;
        if (_changeColorProgressColors.Length == 0) return;
        int index = ColorIndexFor(progress01);
        if (index < _changeColorProgressColors.Length) _fill.Color = _changeColorProgressColors[index];
    }

    /// <summary>The first index whose border the progress does not pass; 0 when it passes them all.</summary>
    public int ColorIndexFor(float progress01)
    {
        for (int i = 0; i < _changeColorProgressBorders.Length; i++)
            if (progress01 <= _changeColorProgressBorders[i]) return i;
        return 0;
    }
}
