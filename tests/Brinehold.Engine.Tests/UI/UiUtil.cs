/*
 * Builds a child rect, calls Stretch on it and adds a UiText set right-to-left with the given text
 * and size.
 */
using Brinehold.Engine.UI;

namespace Brinehold.Engine.Tests.UI;

internal static class UiUtil
{
    public static UiText Label(RectTransform parent, string text, int size)
    {
        var rt = UiFactory.CreateRect("label", parent);
        rt.Stretch();
        var t = rt.Add<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.RightToLeft = true;
        return t;
    }
}
