/*
 * Builds a fixed row of hidden marks, one per field column, under one parent object whose
 * component holds them in an array. Each mark stacks a face, a flash and a number at the same
 * point, so sorting orders, not positions, decide what covers what. Build only wires the parts:
 * each mark is left inactive, with no number text set.
 */
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.Look;
using BrickVolley.Game.PlayUi.Art;

namespace BrickVolley.Game.Play.Scenes;

/// <summary>Builds the stand-ins of the bricks that reach the bottom line, drawn like bricks with a red flash between picture and number.</summary>
internal static class CrossingMarksBuilder
{
    public static CrossingMarks Build(Transform parent)
    {
        var go = PlayLook.Child("Crossing marks", parent, Vector3.Zero);
        var marks = go.AddComponent<CrossingMarks>();
        marks.marks = new CrossingMarks.Mark[PlayLayout.Columns];
        var side = new Vector2(PlayLook.BrickSide, PlayLook.BrickSide);
        for (var i = 0; i < marks.marks.Length; i++)
        {
            var markObject = PlayLook.Child("Crossing mark", go.Transform, Vector3.Zero);
            var mark = markObject.AddComponent<CrossingMarks.Mark>();
            marks.marks[i] = mark;
            mark.face = PlayLook.Picture(PlayLook.Child("Face", markObject.Transform, Vector3.Zero), PlayArt.BlockSprites()[0], side, Color.White, PlayLook.OrderBrick);
            mark.flash = PlayLook.Picture(PlayLook.Child("Flash", markObject.Transform, Vector3.Zero), PlayArt.ButtonSquare, side, PlayLook.CrossingFlash, PlayLook.OrderBrickEffect);
            // Fully transparent at first, so an activated mark shows only its face and number
            // until this alpha is raised.
            mark.flash.Alpha = 0f;

            var numberObject = PlayLook.Child("Number", markObject.Transform, Vector3.Zero);
            numberObject.Transform.LocalScale = new Vector3(Block.LabelScale, Block.LabelScale, 1f);
            mark.number = numberObject.AddComponent<TextRenderer>();
            // Divided by the scale set on the object above, so the two cancel out: at a scale of
            // 0.5, say, the font size doubles and the number still comes out NumberHeight tall.
            mark.number.FontSize = PlayLook.NumberHeight / Block.LabelScale;
            mark.number.Color = PlayPalette.TextWhite;
            mark.number.Bold = true;
            mark.number.HorizontalAlignment = HorizontalAlignment.Center;
            mark.number.VerticalAlignment = VerticalAlignment.Middle;
            mark.number.SortingOrder = PlayLook.OrderNumber;
            markObject.SetActive(false);
        }

        return marks;
    }
}
