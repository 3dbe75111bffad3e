/*
 * Builds the GLSL source text of both shader stages from two fixed bodies, with #define lines put
 * ahead of them to switch their #ifdef branches on. Vertex and Fragment share WithDefines, and a
 * program has to take both from the same features, because the defines decide which varyings the
 * first stage writes and the second reads. The vertex stage yields a lit tint plus the rim and
 * emission light; the fragment stage multiplies the tint by a texel, or by a mask's opacity, and
 * adds whatever light was carried separately. Nothing is compiled or kept here, so each call
 * builds a new string.
 */
using System.Text;

namespace Delvehold.Engine.Desktop.Graphics;

/// <summary>
/// The shader every mesh is drawn with, one program per <see cref="SurfaceFeatures"/> combination: light
/// from one directional light and the sky, worked out at the vertices. The shapes are low-poly and mostly
/// flat-faced, where light per vertex is the same as per pixel, and it leaves each pixel one multiply-add
/// (and a texel where there is a texture), which is what a software rasteriser can afford at full size.
/// </summary>
internal static class LitShader
{
    /// <summary>
    /// Diffuse is (d + 0.3) / 1.3 for d, the cosine between normal and light: 1 facing it, about
    /// 0.23 side-on, 0 from d = -0.3 down. The sky factor runs from 1.0 for a normal pointing up to
    /// 0.5 for one pointing down. Without LIT the tint passes unshaded and only emission is added.
    /// The DOUBLE_SIDED block reuses n and toEye, which are declared only under LIT, and shades
    /// again with -n for the back.
    /// </summary>
    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform vec3 viewPosition;

        out vec2 fragTexCoord;
        out vec4 fragTint;
        #ifdef DOUBLE_SIDED
        out vec4 fragTintBack;
        #endif
        #ifdef SEPARATE_ADD
        out vec3 fragAdd;
        #ifdef DOUBLE_SIDED
        out vec3 fragAddBack;
        #endif
        #endif

        // The surface's colour under the light for normal n, and what the rim and glow add on top.
        void Shade(vec3 n, vec3 toEye, vec4 tint, out vec4 shaded, out vec3 added)
        {
            // Wrapped diffuse keeps the shadow side soft instead of black.
            float wrap = 0.3;
            float diffuse = max((dot(n, -lightDirection) + wrap) / (1.0 + wrap), 0.0);
            // Sky from above, a darker bounce from the ground below.
            float sky = 0.75 + 0.25 * n.y;
            // A faint rim lifts silhouettes off the floor.
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.12;
            shaded = vec4(tint.rgb * (ambientColor * sky + lightColor * diffuse), tint.a);
            added = rim * lightColor + emission;
        }

        // Without a texture the added light goes straight into the colour: one thing less to carry to each pixel.
        void Emit(vec4 shaded, vec3 added, out vec4 tint, out vec3 add)
        {
        #ifdef SEPARATE_ADD
            tint = shaded;
            add = added;
        #else
            tint = vec4(shaded.rgb + added, shaded.a);
            add = vec3(0.0);
        #endif
        }

        void main()
        {
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            vec4 tint = colDiffuse * vertexColor;
            vec4 shaded = tint;
            vec3 added = emission;
            vec3 add;
        #ifdef LIT
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 toEye = normalize(viewPosition - position);
            Shade(n, toEye, tint, shaded, added);
        #endif
            Emit(shaded, added, fragTint, add);
        #ifdef SEPARATE_ADD
            fragAdd = add;
        #endif
        #ifdef DOUBLE_SIDED
            Shade(-n, toEye, tint, shaded, added);
            Emit(shaded, added, fragTintBack, add);
        #ifdef SEPARATE_ADD
            fragAddBack = add;
        #endif
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The world is left-handed, so what it calls a front face reaches GL as a back face: gl_FrontFacing
    // is false on the side we see, and a double-sided surface takes its back light when it is true.
    private const string FragmentBody = """
        in vec2 fragTexCoord;
        in vec4 fragTint;
        #ifdef DOUBLE_SIDED
        in vec4 fragTintBack;
        #endif
        #ifdef SEPARATE_ADD
        in vec3 fragAdd;
        #ifdef DOUBLE_SIDED
        in vec3 fragAddBack;
        #endif
        #endif

        uniform sampler2D texture0;
        #ifdef GROUT
        uniform vec4 groutColor;
        uniform float groutHalf;
        #endif

        out vec4 finalColor;

        void main()
        {
            vec4 tint = fragTint;
        #ifdef SEPARATE_ADD
            vec3 added = fragAdd;
        #else
            vec3 added = vec3(0.0);
        #endif
        #ifdef DOUBLE_SIDED
            if (gl_FrontFacing)
            {
                tint = fragTintBack;
        #ifdef SEPARATE_ADD
                added = fragAddBack;
        #endif
            }
        #endif
        #ifdef REVEAL_MASK
            // A reveal mask shows the colour where the texture's red is dark and nothing where it is bright.
            // The texture comes softened into a ramp; easing it keeps the ramp from ending in a visible
            // crease on either side.
            float revealed = texture(texture0, fragTexCoord).r;
            revealed = revealed * revealed * (3.0 - 2.0 * revealed);
            finalColor = vec4(tint.rgb + added, tint.a * (1.0 - revealed));
        #else
        #ifdef GROUT
            // Each texel is a tile, sampled nearest: its own colour inside, the grout within groutHalf of its border.
            vec2 within = fract(fragTexCoord * vec2(textureSize(texture0, 0)));
            vec2 inside = step(vec2(groutHalf), within) * step(within, vec2(1.0 - groutHalf));
            vec4 texel = mix(groutColor, texture(texture0, fragTexCoord), inside.x * inside.y);
        #elif defined(TEXTURED)
            vec4 texel = texture(texture0, fragTexCoord);
        #else
            vec4 texel = vec4(1.0);
        #endif
            finalColor = vec4(texel.rgb * tint.rgb + added, texel.a * tint.a);
        #endif
        }
        """;

    public static string Vertex(SurfaceFeatures features) => WithDefines(features, VertexBody);

    /// <summary>
    /// REVEAL_MASK takes precedence over GROUT, and GROUT over plain TEXTURED. A mask changes
    /// opacity alone: red 0.25 eases to 0.0625 * 2.5 = 0.156, leaving about 84% of the alpha. For
    /// grout, groutHalf is a fraction of one tile: at 0.05 a tile keeps its own colour from 0.05 to
    /// 0.95 along each axis.
    /// </summary>
    public static string Fragment(SurfaceFeatures features) => WithDefines(features, FragmentBody);

    private static string WithDefines(SurfaceFeatures features, string body)
    {
        // GLSL wants #version ahead of every other directive, and the defines must precede the
        // body whose #ifdef lines test them.
        var source = new StringBuilder("#version 330\n");
        Define(source, features, SurfaceFeatures.Lit, "LIT");
        Define(source, features, SurfaceFeatures.Textured, "TEXTURED");
        Define(source, features, SurfaceFeatures.RevealMask, "REVEAL_MASK");
        // A texel multiplies the colour but not the light added on top, so then the two travel apart.
        if ((features & SurfaceFeatures.Textured) != 0 && (features & SurfaceFeatures.RevealMask) == 0)
        {
            // A reveal mask is left out because its texel scales only the alpha, so the added
            // light can be folded into the tint at the vertices. Lit with Textured defines LIT,
            // TEXTURED and SEPARATE_ADD; adding RevealMask drops the last.
            source.Append("#define SEPARATE_ADD\n");
            // Grout counts only here, since it mixes its colour with a texel: without a texture,
            // or on a reveal mask, the flag has no effect.
            Define(source, features, SurfaceFeatures.Grout, "GROUT");
        }
        // An unlit surface looks the same from both sides, and its vertex code has no normal to
        // turn round, so DOUBLE_SIDED without LIT would not compile.
        if ((features & SurfaceFeatures.Lit) != 0)
        {
            Define(source, features, SurfaceFeatures.DoubleSided, "DOUBLE_SIDED");
        }
        return source.Append(body).ToString();
    }

    private static void Define(StringBuilder source, SurfaceFeatures features, SurfaceFeatures flag, string name)
    {
        if ((features & flag) != 0)
        {
            // The newline ends the directive; without it the next define, or the body's first
            // declaration, would become part of this macro's text.
            source.Append("#define ").Append(name).Append('\n');
        }
    }
}
