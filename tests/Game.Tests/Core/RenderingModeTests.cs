/*
 * Checks that StaticGlobalDel.SetMaterialRenderingMode puts a material's blend factors, depth
 * write, keywords and queue into the state of the chosen mode. One test compares each mode with a
 * fixed table, and another reaches each mode from every mode and compares the result with a fresh
 * material. The rest cover the return to the shader's own queue and values that name no mode.
 * AssertRow does the comparing for the table, switching and Cutout tests.
 */
using FeverBoard.Game.Core;
using FeverBoard.Platform.Rendering;

namespace FeverBoard.Game.Tests.Core;

public sealed class RenderingModeTests
{
    /// <summary>
    /// The order is that of the three bool columns in Table, and AssertRow compares by position, so
    /// both must change together.
    /// </summary>
    private static readonly string[] Keywords = ["_ALPHATEST_ON", "_ALPHABLEND_ON", "_ALPHAPREMULTIPLY_ON"];

    /// <summary>The blend table: source, destination, depth write, the three keywords in order, the queue.</summary>
    public static TheoryData<RenderingMode, int, int, int, bool, bool, bool, int> Table => new()
    {
        { RenderingMode.Opaque, 1, 0, 1, false, false, false, -1 },
        { RenderingMode.Cutout, 1, 0, 1, true, false, false, 2450 },
        { RenderingMode.Fade, 5, 10, 0, false, true, false, 3000 },
        { RenderingMode.Transparent, 1, 10, 0, false, false, true, 3000 },
    };

    // Every mode is reached from every other, so a set-up that forgets to switch a keyword off shows.
    public static TheoryData<RenderingMode, RenderingMode> Switches
    {
        get
        {
            var data = new TheoryData<RenderingMode, RenderingMode>();
            foreach (RenderingMode from in Enum.GetValues<RenderingMode>())
            {
                // Includes a mode followed by itself, so four modes give 16 pairs and setting the
                // same mode twice is covered too.
                foreach (RenderingMode to in Enum.GetValues<RenderingMode>())
                {
                    data.Add(from, to);
                }
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void EachModeSetsItsRowOfTheTable(
        RenderingMode mode, int src, int dst, int zWrite, bool alphaTest, bool alphaBlend, bool premultiply, int queue)
    {
        var material = new Material("m");

        StaticGlobalDel.SetMaterialRenderingMode(material, mode);

        AssertRow(material, src, dst, zWrite, [alphaTest, alphaBlend, premultiply], queue);
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void SwitchingModesLeavesNothingOfThePreviousMode(RenderingMode from, RenderingMode to)
    {
        var material = new Material("m");
        StaticGlobalDel.SetMaterialRenderingMode(material, from);

        StaticGlobalDel.SetMaterialRenderingMode(material, to);

        // The expected row comes from a material that never had another mode, so whatever differs
        // was left over from the first one.
        var fresh = new Material("fresh");
        StaticGlobalDel.SetMaterialRenderingMode(fresh, to);
        AssertRow(
            material,
            fresh.GetInt(ShaderProperty.SrcBlend),
            fresh.GetInt(ShaderProperty.DstBlend),
            fresh.GetInt(ShaderProperty.ZWrite),
            [.. Keywords.Select(fresh.IsKeywordEnabled)],
            fresh.RenderQueue);
    }

    [Fact]
    public void FromFadeToOpaqueTheBlendKeywordGoesOffAndTheQueueBackToTheShaders()
    {
        // Given a real shader because the last assertion needs its queue: Fade sets 3000, Opaque
        // sets the table's -1, and the effective queue must then be the shader's own.
        var material = new Material("m", Shader.Lit);
        StaticGlobalDel.SetMaterialRenderingMode(material, RenderingMode.Fade);

        StaticGlobalDel.SetMaterialRenderingMode(material, RenderingMode.Opaque);

        Assert.False(material.IsKeywordEnabled("_ALPHABLEND_ON"));
        Assert.Equal(RenderQueue.FromShader, material.RenderQueue);
        Assert.Equal(Shader.Lit.RenderQueue, material.EffectiveRenderQueue);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void AValueOutsideTheFourModesChangesNothing(int mode)
    {
        // Starts from Cutout, so a fall-through to any other mode's set-up would show in the row.
        var material = new Material("m");
        StaticGlobalDel.SetMaterialRenderingMode(material, RenderingMode.Cutout);
        // A keyword outside the three the modes use; with _ALPHATEST_ON it makes the two counted
        // at the end.
        material.EnableKeyword("_OTHER");

        StaticGlobalDel.SetMaterialRenderingMode(material, (RenderingMode)mode);

        AssertRow(material, 1, 0, 1, [true, false, false], 2450);
        Assert.True(material.IsKeywordEnabled("_OTHER"));
        Assert.Equal(2, material.EnabledKeywords.Count);
    }

    [Fact]
    public void AnUntouchedMaterialStaysWithoutBlendProperties()
    {
        var material = new Material("m");

        // The material has no mode yet, so HasProperty can show that nothing was written, which a
        // value of 0 could not.
        StaticGlobalDel.SetMaterialRenderingMode(material, (RenderingMode)4);

        Assert.False(material.HasProperty(ShaderProperty.SrcBlend));
        Assert.False(material.HasProperty(ShaderProperty.DstBlend));
        Assert.False(material.HasProperty(ShaderProperty.ZWrite));
        Assert.Empty(material.EnabledKeywords);
        Assert.Equal(RenderQueue.FromShader, material.RenderQueue);
    }

    private static void AssertRow(Material material, int src, int dst, int zWrite, bool[] keywords, int queue)
    {
        // Compared as one tuple, so a failure shows all four values together.
        Assert.Equal(
            (src, dst, zWrite, queue),
            (material.GetInt("_SrcBlend"), material.GetInt("_DstBlend"), material.GetInt("_ZWrite"), material.RenderQueue));
        Assert.Equal(keywords, Keywords.Select(material.IsKeywordEnabled));
    }
}
