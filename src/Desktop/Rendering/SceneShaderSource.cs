/*
 * Holds the two GLSL stages that SceneShader compiles into one shader. The vertex stage places
 * each instance, bends it in view space and passes on a normal, a tinted colour and a view
 * distance, from which the fragment stage works out the final colour. The stages' shared variables
 * must agree in name and type, and the attribute locations and uniform names must match the
 * numbers and strings in SceneShader, which the C# compiler cannot check.
 */
namespace KelvoChase.Desktop.Rendering;

/// <summary>
/// The GLSL of the scene shader, on its own so the bare benchmark program draws with exactly
/// the same code without the rest of the renderer.
/// </summary>
public static class SceneShaderSource
{
    /// <summary>
    /// The bend lowers a point by strength times its squared depth: 0.001 at depth 100 drops it 10
    /// units, while points behind the camera stay put. Distance is taken after the bend, so fog
    /// counts the drop. The cofactor matrix changes the normal's length, so the fragment stage must
    /// normalize it.
    /// </summary>
    public const string Vertex = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 2) in vec3 aNormal;
        layout(location = 3) in vec4 aColor;
        layout(location = 6) in vec4 iRow0;
        layout(location = 7) in vec4 iRow1;
        layout(location = 8) in vec4 iRow2;
        layout(location = 9) in vec4 iRow3;
        layout(location = 10) in vec4 iTint;

        uniform mat4 uView;
        uniform mat4 uProjection;
        uniform float uCurveStrength;
        uniform int uCurved;

        out vec3 vNormal;
        out vec4 vColor;
        out float vDistance;

        void main()
        {
            // The rows of a row-vector matrix are the columns of the same matrix for column vectors.
            mat4 model = mat4(iRow0, iRow1, iRow2, iRow3);
            vec4 world = model * vec4(aPosition, 1.0);
            vec4 view = uView * world;
            if (uCurved == 1)
            {
                float ahead = max(view.z, 0.0);
                view.y -= uCurveStrength * ahead * ahead;
            }
            // Normals go through the inverse transpose (scaled boxes keep square normals); its
            // cofactor form needs no division, and the determinant's sign keeps a mirrored
            // object's normals pointing out of it.
            vec3 c0 = model[0].xyz;
            vec3 c1 = model[1].xyz;
            vec3 c2 = model[2].xyz;
            float det = dot(c0, cross(c1, c2));
            mat3 cofactor = mat3(cross(c1, c2), cross(c2, c0), cross(c0, c1));
            vNormal = cofactor * aNormal * (det < 0.0 ? -1.0 : 1.0);
            vColor = aColor * iTint;
            vDistance = length(view.xyz);
            gl_Position = uProjection * view;
        }
        """;

    /// <summary>
    /// Emission is added before fog, so glowing surfaces fade too; unlit ones skip both light and
    /// fog. With fog from 50 to 150, a distance of 100 gives an even mix, and the 0.001 floor
    /// avoids dividing by zero when both ends are equal. uToSun is not normalized here, so it must
    /// arrive at unit length. The flash comes last and affects lit and unlit alike: at 1 it leaves
    /// 45% of the alpha.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 vNormal;
        in vec4 vColor;
        in float vDistance;

        uniform vec4 uMaterialColor;
        uniform vec3 uEmission;
        uniform int uUnlit;
        uniform int uFlashes;
        uniform float uFlash;
        uniform vec3 uToSun;
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        uniform int uFog;
        uniform vec3 uFogColor;
        uniform float uFogStart;
        uniform float uFogEnd;

        out vec4 finalColor;

        void main()
        {
            vec4 baseColor = uMaterialColor * vColor;
            vec3 rgb = baseColor.rgb;
            if (uUnlit == 0)
            {
                vec3 n = normalize(vNormal);
                float lambert = max(dot(n, uToSun), 0.0);
                // A little light from below keeps the shadow sides from going flat.
                float bounce = max(-n.y, 0.0) * 0.15;
                rgb = rgb * (uAmbient + uSunColor * lambert + bounce) + uEmission;
                if (uFog == 1)
                {
                    float f = clamp((vDistance - uFogStart) / max(uFogEnd - uFogStart, 0.001), 0.0, 1.0);
                    rgb = mix(rgb, uFogColor, f);
                }
            }
            else
            {
                rgb += uEmission;
            }

            float alpha = baseColor.a;
            if (uFlashes == 1)
            {
                rgb = mix(rgb, vec3(1.0), 0.45 * uFlash);
                alpha *= 1.0 - 0.55 * uFlash;
            }

            finalColor = vec4(rgb, alpha);
        }
        """;
}
