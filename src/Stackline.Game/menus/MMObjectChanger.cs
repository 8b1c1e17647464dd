/*
 * Awake hooks one of three handlers to the button's click: an immediate ChangeMenu, or a coroutine
 * that switches off the controls around the button, plays the press, waits, and then calls
 * ChangeMenu. ChangeMenu handles the closing panels first and then the opening ones, handing each
 * MenuSwipeAnimation a callback that finishes the job when the slide ends. The state shared
 * between these steps is the Enabled flag of the controls, which a later callback or a later press
 * turns back on.
 */
using System.Collections;
using Stackline.Engine;
using Stackline.Platform;

namespace Stackline.Game.Menus;

/// <summary>
/// A menu button that switches panels inside the scene: the panels to close slide out, the panels to open
/// slide in, and every control of a moving panel (buttons, switches, sliders, fields) stays off until its slide is
/// over, for the pointer and the keyboard focus alike.
/// </summary>
public sealed class MMObjectChanger : MMButtonGeneral
{
    /// <summary>True: the panels move to the right (old out to the right, new in from the left).</summary>
    public bool leftToRightSwipe;
    public bool waitForSeconds;

    /// <summary>Half the wait of a <see cref="waitForSeconds"/> press.</summary>
    public float secondsToWait;
    /// <summary>
    /// Both lists are read at press time, so they may be filled after Awake.
    /// </summary>
    public List<ScreenObject> menusToDeactivate = [];
    public List<ScreenObject> menusToActivate = [];
    public Button? button;

    public static void SetButtonsEnabled(List<Selectable> menuButtons, bool enabled)
    {
        foreach (var b in menuButtons)
        {
            b.Enabled = enabled;
        }
    }

    public void ChangeMenu()
    {
        // With no panel to close, the button's own panel stays on screen, so the controls that a
        // waiting press switched off come back on here.
        if (menusToDeactivate.Count == 0)
        {
            SetButtonsEnabled(ButtonsAroundThis(), true);
        }

        foreach (var panel in menusToDeactivate)
        {
            var buttons = ButtonsOf(panel);
            // Controls of a panel that slides out stay off after it closes; the change that opens
            // the panel again turns them on when its slide is over.
            SetButtonsEnabled(buttons, false);
            var swipe = panel.GetComponent<MenuSwipeAnimation>();
            if (swipe != null)
            {
                var closing = panel;
                // Runs when the slide out completes, or earlier if a slide to the other side
                // starts, because that first jumps this one to its end.
                Action deactivate = () => closing.SetActive(false);
                if (leftToRightSwipe)
                {
                    swipe.PlayRight(true, deactivate);
                }
                else
                {
                    swipe.PlayLeft(true, deactivate);
                }
            }
            else
            {
                if (!leftToRightSwipe)
                {
                    SetButtonsEnabled(buttons, true);
                }

                panel.SetActive(false);
            }
        }

        foreach (var panel in menusToActivate)
        {
            var buttons = ButtonsOf(panel);
            SetButtonsEnabled(buttons, false);
            var swipe = panel.GetComponent<MenuSwipeAnimation>();
            var opening = panel;
            if (leftToRightSwipe)
            {
                if (swipe != null)
                {
                    // Playing the left slide backwards starts the panel at its far left end, for
                    // example x = -1152 from a resting x of 0, and brings it back to rest, so it
                    // enters from the left.
                    swipe.PlayLeft(false, () =>
                    {
                        SetButtonsEnabled(buttons, true);
                        opening.SetActive(true);
                    });
                }
                else
                {
                    SetButtonsEnabled(buttons, true);
                }
            }
            else
            {
                panel.SetActive(true);
                swipe = panel.GetComponent<MenuSwipeAnimation>();
                if (swipe != null)
                {
                    swipe.PlayRight(false, () => SetButtonsEnabled(buttons, true));
                }
                else
                {
                    SetButtonsEnabled(buttons, true);
                }
            }
        }
    }

    public IEnumerator SecondsChangeMenu()
    {
        SetButtonsEnabled(ButtonsAroundThis(), false);
        PlayClick();
        // The wait is twice the field: 0.5 gives one second. The length PlayClick returns plays no
        // part here.
        yield return new WaitForSeconds(secondsToWait * 2f);
        ChangeMenu();
    }

    public IEnumerator AnimationChangeMenu()
    {
        // Off before the wait, so neither this button nor its neighbours can start a second change
        // meanwhile.
        SetButtonsEnabled(ButtonsAroundThis(), false);
        var length = PlayClick();
        yield return new WaitForSeconds(length);
        ChangeMenu();
    }

    protected override void Awake()
    {
        button = GetComponent<Button>();
        if (button == null)
        {
            Engine.Log.Error($"MMObjectChanger on {Owner.Name} has no button");
            return;
        }

        // Checked first, so it wins when both wait flags are set. The flags are read only here:
        // changing them after Awake has no effect on the listener.
        if (waitForSeconds)
        {
            button.OnClick.AddListener(() => StartCoroutine(SecondsChangeMenu()));
        }
        else if (waitForAnimation)
        {
            button.OnClick.AddListener(() => StartCoroutine(AnimationChangeMenu()));
        }
        else
        {
            button.OnClick.AddListener(ChangeMenu);
        }
    }

    /// <summary>
    /// Inactive children count too, so a control hidden now has the right state when it is shown.
    /// </summary>
    private static List<Selectable> ButtonsOf(ScreenObject o) => o.GetComponentsInChildren<Selectable>(includeInactive: true);

    /// <summary>
    /// Searches from the parent to reach the button's siblings; a button without a parent covers
    /// only its own subtree.
    /// </summary>
    private List<Selectable> ButtonsAroundThis() => ButtonsOf(Owner.Parent ?? Owner);
}
