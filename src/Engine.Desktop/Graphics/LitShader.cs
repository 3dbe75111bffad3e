namespace Delvehold.Engine.Desktop.Graphics;

/// <summary>The one shader every mesh is drawn with: per-pixel light from one directional light and the sky.</summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The world is left-handed, so what it calls a front face reaches GL as a back face: gl_FrontFacing
    // is false on the side we see, and a double-sided surface's normal flips when it is true.
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform int lit;
        uniform int revealMask;
        uniform vec3 viewPosition;

        out vec4 finalColor;

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            // A reveal mask shows the colour where the texture's red is dark and nothing where it is bright.
            vec4 base = revealMask == 1
                ? vec4(colDiffuse.rgb * fragColor.rgb, colDiffuse.a * fragColor.a * (1.0 - texel.r))
                : texel * colDiffuse * fragColor;
            vec3 color = base.rgb;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                if (gl_FrontFacing) n = -n;
                // Wrapped diffuse keeps the shadow side soft instead of black.
                float wrap = 0.3;
                float diffuse = max((dot(n, -lightDirection) + wrap) / (1.0 + wrap), 0.0);
                // Sky from above, a darker bounce from the ground below.
                float sky = 0.75 + 0.25 * n.y;
                // A faint rim lifts silhouettes off the floor.
                vec3 toEye = normalize(viewPosition - fragPosition);
                float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.12;
                color = base.rgb * (ambientColor * sky + lightColor * diffuse) + rim * lightColor;
            }
            finalColor = vec4(color + emission, base.a);
        }
        """;
}
