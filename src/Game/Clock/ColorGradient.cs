/*
 * Keeps colour keys sorted by time as they are added, so sampling can scan forward to the first
 * key at or past the asked time and blend from the one before.
 */
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Clock;

/// <summary>Colours at points of 0..1, blended linearly between neighbours and held beyond the ends.</summary>
public sealed class ColorGradient
{
    private readonly List<(float Time, Color Color)> _keys = [];

    public ColorGradient Add(float time, Color color)
    {
        var i = 0;
        // Equal times go after existing ones, making a hard step: the first added colour holds at
        // that time, the last starts the next blend.
        while (i < _keys.Count && _keys[i].Time <= time)
        {
            i++;
        }

        _keys.Insert(i, (time, color));
        return this;
    }

    public Color Evaluate(float time)
    {
        if (_keys.Count == 0)
        {
            return Color.White;
        }

        if (time <= _keys[0].Time)
        {
            return _keys[0].Color;
        }

        for (var i = 1; i < _keys.Count; i++)
        {
            var (t1, c1) = _keys[i];
            if (time <= t1)
            {
                var (t0, c0) = _keys[i - 1];
                return t1 > t0 ? Color.Lerp(c0, c1, (time - t0) / (t1 - t0)) : c1;
            }
        }

        return _keys[^1].Color;
    }
}
