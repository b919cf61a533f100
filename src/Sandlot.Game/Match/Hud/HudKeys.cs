using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Util;

namespace Sandlot.Game.Match.Hud;

/// <summary>
/// Keys for the HUD's on-screen-only actions: each one presses the button a finger would, only while that button
/// shows, so a key does exactly what the button does and nothing when the button is hidden. Use enters or leaves the
/// vehicle in reach, SpawnMenu opens or closes the spawn menu, Scope and Zoom work the sniper scope, Engine and
/// AirBrakes the aeroplane's two buttons, and the weapon keys pick the previous weapon or one by its number. An open
/// scoreboard closes when the pause menu opens over it.
/// </summary>
public sealed class HudKeys : Component
{
    private static readonly string[] s_seatButtons = [HudNames.CarKeys, HudNames.HeliKeys, HudNames.PlaneKeys, HudNames.LeaveCar, HudNames.LeaveHeli, HudNames.LeavePlane];
    private static readonly string[] s_weaponKeys = BuildWeaponKeys();

    protected override void OnCreated()
    {
        // Without the keyboard map (tests, a phone) the names still exist and read as up.
        var input = World.Input;
        foreach (var name in Names())
        {
            if (!input.HasButton(name))
            {
                input.RegisterButton(name);
            }
        }
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.GetButtonDown(InputNames.Use))
        {
            foreach (var name in s_seatButtons)
            {
                if (Press(SceneObject, name))
                {
                    break;
                }
            }
        }

        if (input.GetButtonDown(InputNames.SpawnMenu))
        {
            var gui = GetComponent<GuiManager>();
            var open = gui?.spawn_menu is { ActiveSelf: true };
            // Closing works even where the button is hidden (a vehicle entered with the menu open).
            if (gui != null && (open || Shows(FindObject.Find(SceneObject, HudNames.SpawnMenuButton))))
            {
                gui.ActiveSpawnMenu();
            }
        }

        if (input.GetButtonDown(InputNames.Scope))
        {
            Press(SceneObject, HudNames.SniperAim);
        }

        if (input.GetButtonDown(InputNames.Zoom))
        {
            Press(SceneObject, HudNames.Zoom);
        }

        if (World.FindWithTag(Tags.PlaneControls) is { } plane)
        {
            if (input.GetButtonDown(InputNames.Engine))
            {
                Press(plane, HudNames.OnOff);
            }

            if (input.GetButtonDown(InputNames.AirBrakes))
            {
                Press(plane, HudNames.Break);
            }
        }

        PickWeapon();
        CloseScoreboardUnderPause();
    }

    // The pause menu takes the screen: a scoreboard left open under it (its on-screen button toggles) goes.
    private void CloseScoreboardUnderPause()
    {
        var gui = GetComponent<GuiManager>();
        if (gui?.players_list is { ActiveSelf: true } list && GetComponent<AppExtras.Pause>() is { isPaused: true })
        {
            list.SetActive(false);
        }
    }

    private void PickWeapon()
    {
        var input = World.Input;
        var pick = -1;
        for (var i = 0; i < s_weaponKeys.Length; i++)
        {
            if (input.GetButtonDown(s_weaponKeys[i]))
            {
                pick = i;
            }
        }

        var previous = input.GetButtonDown(InputNames.PreviousWeapon);
        if (pick < 0 && !previous)
        {
            return;
        }

        // Only on foot, where the on-screen weapon button shows.
        var manager = GameManager.Instance?.player?.GetComponent<IHudWeapons>();
        if (manager == null || manager.WeaponCount == 0 || !Shows(FindObject.Find(SceneObject, HudNames.NextWeapon)))
        {
            return;
        }

        if (previous)
        {
            pick = (manager.current_local_weapon + manager.WeaponCount - 1) % manager.WeaponCount;
        }

        if (pick < manager.WeaponCount && pick != manager.current_local_weapon)
        {
            manager.ChangeWeapon(pick);
        }
    }

    // Presses a shown, usable button or toggle as a click would; false when there is none.
    private static bool Press(SceneObject root, string name)
    {
        var target = FindObject.Find(root, name);
        if (!Shows(target) || target!.GetComponent<Selectable>() is not { Interactable: true } control)
        {
            return false;
        }

        control.Activate();
        return true;
    }

    private static bool Shows(SceneObject? target) => target is { ActiveInHierarchy: true, IsDestroying: false };

    private static IEnumerable<string> Names()
    {
        yield return InputNames.Use;
        yield return InputNames.SpawnMenu;
        yield return InputNames.Scope;
        yield return InputNames.Zoom;
        yield return InputNames.Engine;
        yield return InputNames.AirBrakes;
        yield return InputNames.PreviousWeapon;
        foreach (var name in s_weaponKeys)
        {
            yield return name;
        }
    }

    private static string[] BuildWeaponKeys()
    {
        var names = new string[InputNames.WeaponKeys];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = InputNames.WeaponPrefix + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return names;
    }
}
