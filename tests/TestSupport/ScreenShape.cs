using System.Globalization;

namespace TestSupport;

/// <summary>A screen shape as the tests write it, "1280x720".</summary>
public static class ScreenShape
{
    /// <summary>The width and height of a shape written as WIDTHxHEIGHT.</summary>
    public static (int w, int h) Parse(string shape)
    {
        var p = shape.Split('x');
        return (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture));
    }
}
