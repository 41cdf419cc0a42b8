using Engine;

namespace Home;

/// <summary>The framework's buttons in the corners of the home screen: parents, language, rate and more games.</summary>
internal static class HomeCornerButtons
{
    public static void Place(RectTransform screen)
    {
    }
}
