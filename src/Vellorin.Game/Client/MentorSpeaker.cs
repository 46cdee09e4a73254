/*
 * Writes one speaker's picture, name and message into whichever of the given widgets exist, with a
 * plain colour and an initial standing in when there is no avatar.
 */
using Vellorin.Engine.Backends;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Client;

/// <summary>Fills the speaker fields the two mentor boxes share.</summary>
internal static class MentorSpeaker
{
    public static readonly ColorRgba AvatarFallback = new(120, 150, 200);

    public static void Fill(Image? picture, Text? name, Text? message, TextureHandle avatar, string speaker, string text)
    {
        if (picture is not null)
        {
            picture.Texture = avatar;
            // The initial comes from the speaker's last word: "Old Tom" without an avatar shows
            // "T"; with one it is cleared.
            picture.Color = avatar.IsNone ? AvatarFallback : new ColorRgba(255, 255, 255);
            if (picture.SceneObject.Transform.Find("Initial")?.SceneObject.GetComponent<Text>() is { } initial)
                initial.Value = avatar.IsNone && speaker.Length > 0 ? speaker.Split(' ')[^1][..1] : "";
        }
        if (name is not null) name.Value = speaker;
        if (message is not null) message.Value = text;
    }
}
