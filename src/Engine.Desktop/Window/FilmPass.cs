using System.Numerics;
using Raylib_cs;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// A camera's old film as a recorded frame is drawn: the draws that ask for it go through its
/// shader (the shaken ones moved by its shake), and the kept picture, stored without the film,
/// goes through it on its way to the window. The film only changes colours in straight lines, so
/// filming the finished picture once gives what filming each of its draws would.
/// </summary>
internal readonly record struct FilmPass(PostEffects Effects, EffectSettings Look, int Width, int Height, Vector2 Origin)
{
    /// <summary>How far down the shake moves the pictures, in drawing pixels.</summary>
    public float Shake => Look.P1.X * Height;

    /// <summary>From drawing one way to the other.</summary>
    public void Switch(DrawLook from, DrawLook to)
    {
        if (from == DrawLook.FilmShaken) Rlgl.PopMatrix();
        if (from == DrawLook.Plain) Effects.BeginWithPictures(Look, Width, Height, Origin);
        else if (to == DrawLook.Plain) PostEffects.EndWithPictures();
        if (to == DrawLook.FilmShaken)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(0, Shake, 0);
        }
    }
}
