using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;

namespace Kalvora.Game.scenes;

/// <summary>
/// The keyboard on the station's keypad while its panel shows: digits type as the digit keys do, "." or
/// "," as the separator key, the bound take-back key (Backspace) the last character. A key works only while its
/// button on the panel can be pressed.
/// </summary>
public sealed class FuelKeypadKeys : Component
{
    public game_manager? gm;

    protected override void Update()
    {
        var g = gm ?? game_manager.GM;
        if (g == null) return;
        foreach (char ch in Input.TypedText)
        {
            if (ch is >= '0' and <= '9')
            {
                int d = ch - '0';
                if (d < g.btn_angka_bensin.Count && Usable(g.btn_angka_bensin[d])) g.input_bensin(ch.ToString());
            }
            else if (ch is '.' or ',' && Usable(g.btn_koma_bensin)) g.input_bensin(".");
        }
        if (Input.GetButtonDown(GameInputs.KeypadBack) && Usable(g.btn_angka_bensin.FirstOrDefault())) g.hapus_input_bensin();
    }

    static bool Usable(Button? b) => b != null && b.Interactable && b.IsActiveAndEnabled;
}
