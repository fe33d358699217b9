/*
 * Copies the music player's state into the lamp and the message line each frame and keeps none of
 * its own. Set must supply the parts first; until then Update returns early.
 */
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.world;

namespace Kalvora.Game.scenes;

/// <summary>The music panel's lamp (lit while a song plays) and its message line, in the player's language.</summary>
public sealed class MusicPanelView : Component
{
    music_player? player;
    Image? lamp;
    Text? status;

    public void Set(music_player player, Image lamp, Text status)
    {
        this.player = player;
        this.lamp = lamp;
        this.status = status;
    }

    protected override void Update()
    {
        if (player == null) return;
        if (lamp != null) lamp.Color = player.stream is { IsPlaying: true } ? Ui.Accent : Ui.MutedText * 0.5f;
        if (status == null) return;
        string lang = Prefs.Get(SaveKeys.bahasa) != 0 ? "id" : "en";
        var texts = GameBoot.Content?.Texts;
        // Loading wins over a status. A missing status text falls back to its key, a missing
        // loading text to nothing. "Now: {0}" with Arg "A" shows "Now: A".
        status.Value = player.loading ? texts?.Get("music_loading", lang) ?? ""
            : player.status is { } s ? (texts?.Get(s.Key, lang) ?? s.Key).Replace("{0}", s.Arg)
            : "";
    }
}
