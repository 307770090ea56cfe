namespace Hush.Desktop.Rendering;

/// <summary>GLSL 330 sources of the renderer. Uniform and attribute names are raylib's defaults, so DrawMesh binds them.</summary>
internal static class Shaders
{
    /// <summary>
    /// Sun, ambient and fog, worked out per vertex: the look is low-poly anyway and a software GL
    /// pays per pixel. A zero normal marks an unlit vertex (batched unlit geometry).
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal;
        uniform vec4 colDiffuse; uniform vec3 lightDir; uniform vec3 lightColor; uniform vec3 ambient;
        uniform vec3 viewPos; uniform vec3 fogColor; uniform float fogDensity;
        uniform float lit; uniform float vertexColorMix;
        out vec4 fragColor;
        void main() {
            vec3 pos = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = mat3(matNormal) * vertexNormal;
            vec4 base = mix(vec4(1.0), vertexColor, vertexColorMix) * colDiffuse;
            vec3 rgb = base.rgb;
            float nl = length(n);
            if (lit > 0.5 && nl > 0.01) rgb *= ambient + lightColor * max(dot(n / nl, -lightDir), 0.0);
            if (fogDensity > 0.0) {
                float d = fogDensity * length(viewPos - pos);
                rgb = mix(fogColor, rgb, clamp(exp(-d * d), 0.0, 1.0));
            }
            fragColor = vec4(rgb, base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec4 fragColor; out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>
    /// Inverted hull: pushes each vertex out along its normal by vertexTexCoord.x pixels on screen.
    /// towardEye moves it that many world units nearer the camera along its view ray (its place on
    /// screen unchanged), so the passes that draw only behind geometry skip surfaces that merely
    /// touch the object: the ground under a character's soles does not count as hiding them.
    /// Batched vertices are in world space, so the view matrix alone takes them into view space.
    /// </summary>
    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition; in vec3 vertexNormal; in vec2 vertexTexCoord; in vec4 vertexColor;
        uniform mat4 matView; uniform mat4 matProjection; uniform vec2 viewportPx; uniform float towardEye;
        out vec4 fragColor;
        void main() {
            vec4 view = matView * vec4(vertexPosition, 1.0);
            float dist = length(view.xyz);
            if (towardEye > 0.0 && dist > 1e-4) view.xyz *= max(dist - towardEye, 0.5 * dist) / dist;
            vec4 clip = matProjection * view;
            vec2 nc = (matProjection * vec4(mat3(matView) * vertexNormal, 0.0)).xy;
            float len = length(nc);
            if (len > 1e-5) clip.xy += nc / len * vertexTexCoord.x * 2.0 / viewportPx * clip.w;
            fragColor = vertexColor;
            gl_Position = clip;
        }
        """;

    public const string FlatVertex = """
        #version 330
        in vec3 vertexPosition; in vec4 vertexColor;
        uniform mat4 mvp; out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string FlatFragment = """
        #version 330
        in vec4 fragColor; uniform vec4 colDiffuse; out vec4 finalColor;
        void main() { finalColor = fragColor * colDiffuse; }
        """;
}
