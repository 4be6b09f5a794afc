/*
 * Checks how LitShaders hands out builds of the lighting program: one per combination, kept for
 * later calls, with the plain build as the fallback. Both tests draw a frame first, then load
 * their own set of shaders and dispose of it at the end. Builds are compared by reference to show
 * reuse, and what was logged is checked along with what was returned.
 */
using Hush.Engine.RaylibBackend.Rendering;

namespace Hush.Engine.Raylib.Tests;

/// <summary>The lighting program's builds per fog and alpha mode, and the plain build a refused one falls back to.</summary>
public sealed class ShaderVariantTests : WindowTest
{
    public ShaderVariantTests(WindowFixture window)
        : base(window)
    {
    }

    [WindowFact]
    public void Each_fog_alpha_texture_mode_and_light_count_gets_its_own_build_once_and_more_lights_get_the_plain_one() => Window.Run(() =>
    {
        Window.Host.DrawOnly(NewWorld());
        using var shaders = LitShaders.Load();

        var builds = new HashSet<uint>();
        for (var fog = 0; fog < LitShaders.FogModes; fog++)
        {
            for (var alpha = 0; alpha < LitShaders.AlphaModes; alpha++)
            {
                foreach (var textured in new[] { false, true })
                {
                    // None, one and the largest count stand for the whole range. They must be
                    // three different numbers, or the expected total below would be too high.
                    foreach (var lights in new[] { 0, 1, LitShaders.MaxVariantLights })
                    {
                        var build = shaders.For(fog, alpha, textured, lights);
                        Assert.NotSame(shaders.Plain, build);
                        Assert.Same(build, shaders.For(fog, alpha, textured, lights));
                        // The set drops repeated ids, so two combinations sharing one program
                        // would leave the count short.
                        builds.Add(build.Id);
                    }
                }
            }
        }

        Assert.Equal(LitShaders.FogModes * LitShaders.AlphaModes * 2 * 3, builds.Count);
        Assert.Same(shaders.Plain, shaders.For(0, 0, textured: false, LitShaders.MaxVariantLights + 1));
        Assert.Equal(0, Errors);
    });

    [WindowFact]
    public void A_variant_the_driver_refuses_is_logged_with_its_message_and_drawn_with_the_plain_build() => Window.Run(() =>
    {
        Window.Host.DrawOnly(NewWorld());
        var fragment = ShaderSource.Read("lit.frag");
        // GLSL wants a #version line ahead of other code, so the bad text goes in after the first
        // line.
        var firstLine = fragment.IndexOf('\n', StringComparison.Ordinal) + 1;
        // The bad line sits behind VARIANT, so the plain build still compiles and only the
        // variants are refused.
        var broken = fragment[..firstLine] + "#ifdef VARIANT\nthis is not a shader;\n#endif\n" + fragment[firstLine..];
        using var shaders = LitShaders.Load(ShaderSource.Read("lit.vert"), broken);

        var build = shaders.For(3, 1, textured: true, lights: 2);

        Assert.Same(shaders.Plain, build);
        Assert.Same(build, shaders.For(3, 1, textured: true, lights: 2));
        // Exactly one error after two requests shows that the refusal is remembered: the second
        // call neither compiles nor logs again.
        var error = Assert.Single(LogSink.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("the lighting variant for fog 3, alpha 1, textured, 2 lights does not compile on this driver", error.Message);
        Assert.Contains(LogSink.Lines, l => l.Message.StartsWith("raylib:", StringComparison.Ordinal) && l.Message.Contains("compile", StringComparison.OrdinalIgnoreCase));
    });
}
