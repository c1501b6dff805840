namespace Ricochet.Desktop;

/// <summary>
/// GLSL of the lit pass. Each instance matrix carries its colour in its otherwise unused bottom row: red, green,
/// blue, and the emissive share and alpha packed in whole 1/255 steps (emissive + 256 × alpha). The normal goes
/// through the instance's rotation and inverse scale; light wraps a little past the terminator and the ambient
/// leans brighter from above, so shaded sides stay readable in flat colours.
/// </summary>
internal static class LambertShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragEmissive;
        void main()
        {
            mat4 m = instanceTransform;
            vec4 extra = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            float emissive = mod(extra.w, 256.0) / 255.0;
            float alpha = floor(extra.w / 256.0) / 255.0;
            mat3 basis = mat3(m);
            vec3 scale2 = vec3(dot(basis[0], basis[0]), dot(basis[1], basis[1]), dot(basis[2], basis[2]));
            fragNormal = basis * (vertexNormal / max(scale2, vec3(1e-10)));
            fragColor = vec4(extra.rgb, alpha);
            fragEmissive = emissive;
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragEmissive;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float facing = dot(n, -lightDirection);
            float direct = max(facing, 0.0);
            float wrapped = max((facing + 0.4) / 1.4, 0.0);
            vec3 sky = ambientColor * (0.85 + 0.15 * n.y);
            vec3 lit = sky + lightColor * (0.6 * direct + 0.12 * wrapped);
            vec3 rgb = mix(fragColor.rgb * lit, fragColor.rgb, fragEmissive);
            finalColor = vec4(rgb, fragColor.a);
        }
        """;
}
