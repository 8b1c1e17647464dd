using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>Shows one page of the rules at a time, with the page number.</summary>
public sealed class RulesPager : Component
{
    public List<ScreenObject> pages = [];
    public Text? pageNumber;
    public Button? previous;
    public Button? next;

    public int Page { get; private set; }

    public void Next() => Show(Page + 1);

    public void Previous() => Show(Page - 1);

    public void Show(int page)
    {
        Page = Math.Clamp(page, 0, Math.Max(0, pages.Count - 1));
        for (var i = 0; i < pages.Count; i++)
        {
            pages[i].SetActive(i == Page);
        }

        pageNumber?.Value = $"{Page + 1} / {pages.Count}";
        previous?.Owner.SetActive(Page > 0);
        next?.Owner.SetActive(Page < pages.Count - 1);
    }

    // Each visit starts at the first page.
    protected override void OnEnable() => Show(0);
}
