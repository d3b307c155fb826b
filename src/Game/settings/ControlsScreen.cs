using Stuntfield.Controls;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Settings;

/// <summary>The controls screen: each action's two keyboard or two gamepad bindings as buttons; pressing one waits
/// for the key or pad control to bind (Escape cancels), refuses one another action uses and says why.</summary>
public sealed class ControlsScreen : Behaviour
{
    public const string Waiting = "PRESS...";
    public static readonly Color MessageColour = new(0.78f, 0.83f, 0.93f), RefusedColour = Color.FromBytes(255, 120, 100);

    /// <summary>[action, slot] binding buttons and their labels.</summary>
    public Button?[,] slots = new Button?[Bindings.Actions.Length, Bindings.Slots];
    public Text?[,] slotLabels = new Text?[Bindings.Actions.Length, Bindings.Slots];
    public Button? keyboardView, gamepadView, resetButton, clearButton;
    public Text? message, device;
    public bool gamepad;

    /// <summary>The slot waiting for a press, if any.</summary>
    public (DriveAction action, int slot)? capturing;

    protected override void OnEnable()
    {
        capturing = null;
        ShowView(gamepad);
        Say(DefaultMessage, MessageColour);
    }

    protected override void OnDisable() { EndCapture(); Input.Release(this); releasePending = false; }

    /// <summary>The hold outlives the capture by one frame: the press that ends it must not reach anything else.</summary>
    bool releasePending;
    int releaseFrame;

    string DefaultMessage => gamepad
        ? Input.gamepadConnected ? "Click a binding, then press the pad control." : "No gamepad connected: plug one in to drive with it."
        : "Click a binding, then press the new key.";

    public void ShowView(bool pad)
    {
        EndCapture();
        gamepad = pad;
        SettingsPages.Mark(keyboardView, !pad);
        SettingsPages.Mark(gamepadView, pad);
        Relabel();
        Say(DefaultMessage, MessageColour);
    }

    public void Relabel()
    {
        var b = Bindings.Current;
        foreach (var a in Bindings.Actions)
            for (int s = 0; s < Bindings.Slots; s++)
                if (slotLabels[(int)a, s] is { } t)
                    t.text = capturing == (a, s) ? Waiting
                        : gamepad ? PadInputs.Label(b.GetPad(a, s)) : Bindings.KeyLabel(b.GetKey(a, s));
    }

    public void BeginCapture(DriveAction action, int slot)
    {
        capturing = (action, slot);
        releasePending = false;
        // The game's input is held while waiting, so the press taken here pauses, backs out or drives nothing.
        Input.Hold(this);
        clearButton?.gameObject.SetActive(true);
        resetButton?.gameObject.SetActive(false);
        Relabel();
        Say(gamepad ? $"Press a pad control for {Bindings.Label(action)} (Escape cancels)" : $"Press a key for {Bindings.Label(action)} (Escape cancels)", Color.white);
    }

    void EndCapture()
    {
        if (capturing != null) { releasePending = true; releaseFrame = Time.frameCount + 1; }
        capturing = null;
        clearButton?.gameObject.SetActive(false);
        resetButton?.gameObject.SetActive(true);
    }

    public void Cancel()
    {
        EndCapture();
        Relabel();
        Say(DefaultMessage, MessageColour);
    }

    /// <summary>Empties the slot waiting for a press.</summary>
    public void ClearSlot()
    {
        if (capturing is not var (action, slot)) return;
        var b = Bindings.Current;
        if (gamepad) b.SetPad(action, slot, PadInput.None, out _); else b.SetKey(action, slot, Key.None, out _);
        EndCapture();
        Relabel();
        Say($"{Bindings.Label(action)}: {b.DescribeOwn(action, gamepad)}", MessageColour);
    }

    public void ResetDefaults()
    {
        EndCapture();
        Bindings.Current.ResetToDefaults();
        Relabel();
        Say("Every control is back on its default.", MessageColour);
    }

    protected override void Update()
    {
        if (releasePending && Time.frameCount >= releaseFrame) { Input.Release(this); releasePending = false; }
        if (device != null) device.text = "IN USE: " + ActiveDevice.Label(ActiveDevice.Current);
        if (capturing is not var (action, slot)) return;
        var key = Input.AnyKeyDownUnheld();
        if (key == Key.Escape) { Cancel(); return; }
        if (gamepad) { var p = Input.AnyPadButtonDownUnheld(); if (p != PadInput.None) Take(action, slot, Bindings.Current.SetPad(action, slot, p, out var owner), PadInputs.Label(p), owner); }
        else if (key != Key.None) Take(action, slot, Bindings.Current.SetKey(action, slot, key, out var owner), Bindings.KeyLabel(key), owner);
    }

    void Take(DriveAction action, int slot, BindResult result, string name, DriveAction? owner)
    {
        ActiveDevice.Note(gamepad ? ControlDevice.Gamepad : ControlDevice.Keyboard);
        switch (result)
        {
            case BindResult.InUse:
                // Refused: the binding stays as it was and the slot keeps waiting for another press.
                Say($"{name} is already {Bindings.Label(owner!.Value)}: press another (Escape cancels)", RefusedColour);
                return;
            case BindResult.Reserved:
                Say($"{name} is kept for the game: press another (Escape cancels)", RefusedColour);
                return;
        }
        EndCapture();
        Relabel();
        Say($"{Bindings.Label(action)}: {Bindings.Current.DescribeOwn(action, gamepad)}", MessageColour);
    }

    void Say(string text, Color colour)
    {
        if (message == null) return;
        message.text = text;
        message.color = colour;
    }
}
