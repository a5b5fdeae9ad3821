using System.Globalization;
using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Levels;

internal sealed partial class LevelInspection
{
    /// <summary>
    /// The least CIE 1976 colour difference between a box and the ground it stands on, and between a gate and the
    /// road: 20, where two colours read as different at a glance (a few units is only seen side by side).
    /// </summary>
    public const float g_MinSurfaceDifference = 20f;

    /// <summary>Checks what a player sees of the course's end: ground under every box, as far as the win camera looks.</summary>
    private void CheckGroundUnderRow()
    {
        CCourseLayout? course = m_Root.SceneObject.GetComponentInChildren<CCourseLayout>(includeInactive: true);
        CAllScoringBox? row = m_Root.SceneObject.GetComponentInChildren<CAllScoringBox>(includeInactive: true);
        if (course is null || row is null || row.AllScoringBox.Count == 0 || course.m_GroundMesh is null)
        {
            return;
        }
        Transform? ground = course.Transform.Find("Ground");
        if (ground is null)
        {
            return;
        }
        Bounds covered = ColliderBounds.ToWorld(course.m_GroundMesh.Bounds, ground.LocalToWorldMatrix);
        // From beside the landing box the win camera sees as far as its far plane, ahead and to either side.
        float view = m_Manager.WinCamera?.GetComponent<Camera>()?.Far ?? 0f;
        for (int i = 0; i < row.AllScoringBox.Count; i++)
        {
            CScoringBox box = row.AllScoringBox[i];
            Collider? solid = box.SceneObject.GetComponentInChildren<Collider>(includeInactive: true);
            Bounds footprint = solid is not null && ColliderBounds.TryWorld(solid, out Bounds b) ? b : new Bounds(box.Transform.Position, Vector3.Zero);
            bool last = i == row.AllScoringBox.Count - 1;
            float reach = last ? view : 0f;
            if (footprint.Min.X - reach < covered.Min.X || footprint.Max.X + reach > covered.Max.X
                || footprint.Min.Z - reach < covered.Min.Z || footprint.Max.Z + reach > covered.Max.Z)
            {
                string where = last ? $"under box {i + 1} and the {reach:0} units the win camera sees beyond it" : $"under box {i + 1}";
                Problem(box.SceneObject, string.Create(CultureInfo.InvariantCulture,
                    $"the ground (x {covered.Min.X:0} to {covered.Max.X:0}, z {covered.Min.Z:0} to {covered.Max.Z:0}) does not reach {where}, so the sky shows below it: raise the course's m_GroundReach."));
            }
        }
    }

    /// <summary>
    /// Every box against the ground (as lit from above) and its number against the box, and the gates' colours (both palettes) against
    /// the road: a box, a number or a gate that melts into what is behind it cannot be aimed for.
    /// </summary>
    private void CheckContrast()
    {
        CCourseLayout? course = m_Root.SceneObject.GetComponentInChildren<CCourseLayout>(includeInactive: true);
        if (course is null)
        {
            return;
        }
        if (m_Root.SceneObject.GetComponentInChildren<CAllScoringBox>(includeInactive: true) is { } row)
        {
            for (int i = 0; i < row.AllScoringBox.Count && i < row.m_AllDataInitScoringBox.Count; i++)
            {
                CScoringBox box = row.AllScoringBox[i];
                Color colour = row.m_AllDataInitScoringBox[i].m_Color;
                // Both as the sun lights their tops, which is what the win camera looks down on: a light colour
                // brightened to white melts into snow that is white already.
                float apart = ColorVision.DeltaE(LitFromAbove(colour), LitFromAbove(course.m_GroundColor));
                if (apart < g_MinSurfaceDifference)
                {
                    Problem(box.SceneObject, string.Create(CultureInfo.InvariantCulture,
                        $"box {i + 1} ({Hex(colour)}) is only {apart:0.0} apart from the ground ({Hex(course.m_GroundColor)}) as the sun lights them, under the {g_MinSurfaceDifference:0} (CIE delta E) that reads at a glance."));
                }
                if (box.m_MyTextMesh is { } label)
                {
                    float ratio = ColorVision.ContrastRatio(label.Color, colour);
                    if (ratio < CScoringBox.g_MinLabelContrast)
                    {
                        Problem(label.SceneObject, string.Create(CultureInfo.InvariantCulture,
                            $"the number of box {i + 1} ({Hex(label.Color)} on {Hex(colour)}) has a contrast ratio of {ratio:0.00}, under the {CScoringBox.g_MinLabelContrast:0} that large text needs."));
                    }
                }
            }
        }
        var seen = new HashSet<(CGGameSceneData.EPostColor, bool)>();
        foreach (CDoorPost gate in m_Gates)
        {
            foreach ((ColorType? table, bool blind) in (ReadOnlySpan<(ColorType?, bool)>)[(gate.m_MyColorType, false), (gate.m_ColorBlindColorType, true)])
            {
                int c = (int)gate.m_PostColor;
                if (table is null || (uint)c >= (uint)table.m_AllPostColor.Count || !seen.Add((gate.m_PostColor, blind)))
                {
                    continue;
                }
                Color colour = table.m_AllPostColor[c];
                float apart = ColorVision.DeltaE(colour, course.m_RoadColor);
                if (apart < g_MinSurfaceDifference)
                {
                    Problem(gate.SceneObject, string.Create(CultureInfo.InvariantCulture,
                        $"the gate's {gate.m_PostColor}{(blind ? " of colour-blind play" : "")} ({Hex(colour)}) is only {apart:0.0} apart from the road ({Hex(course.m_RoadColor)}), under the {g_MinSurfaceDifference:0} (CIE delta E) that reads at a glance."));
                }
            }
        }
    }

    /// <summary>
    /// <paramref name="colour"/> on a face turned up, as the renderer lights it: the level's ambient light plus its
    /// sun by how squarely it falls, each channel cut at white.
    /// </summary>
    private Color LitFromAbove(Color colour)
    {
        Color ambient = m_Engine.FindObjectOfType<RenderSettings>()?.Ambient ?? RenderSettings.DefaultAmbient;
        Color light = ambient;
        if (m_Engine.FindObjectOfType<Light>() is { } sun)
        {
            float facing = MathF.Max(0f, -Vector3.Normalize(sun.Direction).Y) * sun.Intensity;
            light = new Color(ambient.R + (sun.Color.R * facing), ambient.G + (sun.Color.G * facing), ambient.B + (sun.Color.B * facing));
        }
        return new Color(MathF.Min(1f, colour.R * light.R), MathF.Min(1f, colour.G * light.G), MathF.Min(1f, colour.B * light.B));
    }

    private static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture,
        $"#{Byte(c.R):X2}{Byte(c.G):X2}{Byte(c.B):X2}");

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
