/// <summary>Sorts a portrait screen into one of the phone and tablet shapes the levels are tuned for.</summary>
public static class AspectRatio
{
    /// <summary>
    /// Classifies a screen of x by y pixels (width, height). True with the matching ratio (width,
    /// height), e.g. (9, 16); false with (1, 1) for any other shape, landscape included.
    /// </summary>
    public static bool GetAspectRatio(int x, int y, out (int X, int Y) ratio)
    {
        float r = (float)x / y;
        ratio = (1, 1);
        if (r >= 0.42f && r < 0.44f) ratio = (9, 21);
        else if (r >= 0.44f && r < 0.46f) ratio = (9, 20);
        else if (r >= 0.46f && r < 0.48f) ratio = (18, 39);
        else if (r >= 0.48f && r < 0.5f) ratio = (18, 37);
        else if (r >= 0.5f && r < 0.56f) ratio = (9, 18);
        else if (r >= 0.56f && r < 0.6f) ratio = (9, 16);
        else if (r >= 0.6f && r < 0.7f) ratio = (2, 3);
        else if (r >= 0.749f && r < 0.751f) ratio = (3, 4);
        else return false;
        return true;
    }
}
