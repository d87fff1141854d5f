namespace CannonClash.Platform.Raylib;

/// <summary>
/// GLSL 330 sources of the scene shaders. All of them read their per-instance data from the same attribute
/// locations (see <see cref="InstanceData"/>), so one vertex-array setup serves every shader. Lighting is per
/// vertex: under software OpenGL the fragment stage is the expensive one.
/// </summary>
internal static class ShaderSources
{
    /// <summary>Attribute location of <see cref="InstanceData.Row0"/>; the others follow.</summary>
    public const int FirstInstanceLocation = 9;

    private const string InstanceInputs = """
        layout(location = 9) in vec4 instRow0;
        layout(location = 10) in vec4 instRow1;
        layout(location = 11) in vec4 instRow2;
        layout(location = 12) in vec4 instColor;
        layout(location = 13) in vec4 instA;
        layout(location = 14) in vec4 instB;
        layout(location = 15) in vec4 instC;
        uniform mat4 viewProj;
        uniform vec3 lightDir;      // towards the light, OpenGL space, unit
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        vec3 toWorld(vec3 p) { vec4 q = vec4(p, 1.0); return vec3(dot(instRow0, q), dot(instRow1, q), dot(instRow2, q)); }
        vec3 dirToWorld(vec3 d) { return vec3(dot(instRow0.xyz, d), dot(instRow1.xyz, d), dot(instRow2.xyz, d)); }
        vec3 shade(vec3 n, vec3 albedo) {
            float diffuse = max(dot(n, lightDir), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            return albedo * (ambient + lightColor * diffuse);
        }

        """;

    /// <summary>
    /// Plain meshes. instA.xyz is the inverse squared scale (normals of a scaled box stay right), instA.w is 1 for
    /// an unlit material.
    /// </summary>
    public const string LitVertex = "#version 330\nin vec3 vertexPosition;\nin vec3 vertexNormal;\nout vec4 fragColor;\n" + InstanceInputs + """
        void main() {
            vec3 world = toWorld(vertexPosition);
            vec3 n = normalize(dirToWorld(vertexNormal * instA.xyz));
            vec3 lit = shade(n, instColor.rgb);
            fragColor = vec4(mix(lit, instColor.rgb, instA.w), instColor.a);
            gl_Position = viewProj * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// A skinned figure (<see cref="SkinnedMesh"/>; its joints come in the uniforms rightShoulder and rightHip).
    /// Vertex inputs: rest position and normal, the morphed position in the tangent's xyz with the bone in w, the
    /// morphed normal packed in the colour's rgb with the shade in its alpha.
    /// instA = (morph weight 0..1, bob, lean, twist), instB = (left arm swing, left arm raise, right arm swing,
    /// right arm raise), instC = (left leg swing, right leg swing, -, -); angles in radians, in the engine's
    /// left-handed local space (the model matrix mirrors afterwards).
    /// </summary>
    public const string FigureVertex = "#version 330\nin vec3 vertexPosition;\nin vec3 vertexNormal;\nin vec4 vertexTangent;\nin vec4 vertexColor;\nout vec4 fragColor;\n" + InstanceInputs + """
        uniform vec3 rightShoulder;
        uniform vec3 rightHip;
        vec3 rotX(vec3 v, float a) { float c = cos(a), s = sin(a); return vec3(v.x, v.y * c - v.z * s, v.y * s + v.z * c); }
        vec3 rotY(vec3 v, float a) { float c = cos(a), s = sin(a); return vec3(v.x * c + v.z * s, v.y, -v.x * s + v.z * c); }
        vec3 rotZ(vec3 v, float a) { float c = cos(a), s = sin(a); return vec3(v.x * c - v.y * s, v.x * s + v.y * c, v.z); }
        void main() {
            float w = instA.x;
            vec3 p = mix(vertexPosition, vertexTangent.xyz, w);
            vec3 n = mix(vertexNormal, vertexColor.rgb * 2.0 - 1.0, w);
            int bone = int(vertexTangent.w + 0.5);
            if (bone > 0) {
                bool arm = bone <= 2;
                float side = (bone == 1 || bone == 3) ? -1.0 : 1.0;
                vec3 pivot = (arm ? rightShoulder : rightHip) * vec3(side, 1.0, 1.0);
                float swing = (bone == 1 ? instB.x : bone == 2 ? instB.z : bone == 3 ? instC.x : instC.y) * w;
                float raise = (bone == 1 ? instB.y : bone == 2 ? instB.w : 0.0) * w * side;
                p = rotX(rotZ(p - pivot, raise), -swing) + pivot;
                n = rotX(rotZ(n, raise), -swing);
            }
            if (bone <= 2) {
                vec3 hip = vec3(0.0, rightHip.y, 0.0);
                p = rotX(p - hip, instA.z) + hip;
                n = rotX(n, instA.z);
            }
            p = rotY(p, instA.w);
            n = rotY(n, instA.w);
            p.y += instA.y;
            vec3 world = toWorld(p);
            vec3 wn = normalize(dirToWorld(n));
            fragColor = vec4(shade(wn, instColor.rgb * vertexColor.a), instColor.a);
            gl_Position = viewProj * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// Soft round spots on a unit quad: particles and path dots face the camera, blob shadows lie flat.
    /// instRow0 = (centre in OpenGL space, diameter), instA = (1 for flat on the ground, softness 0..1, -, -).
    /// </summary>
    public const string DiscVertex = "#version 330\nin vec3 vertexPosition;\nout vec4 fragColor;\nout vec2 fragUv;\nout float fragSoftness;\n" + InstanceInputs + """
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        void main() {
            vec2 corner = vertexPosition.xy;
            vec3 centre = instRow0.xyz;
            float size = instRow0.w;
            vec3 offset = instA.x > 0.5 ? vec3(corner.x, 0.0, corner.y) : cameraRight * corner.x + cameraUp * corner.y;
            fragUv = corner * 2.0;
            fragSoftness = instA.y;
            fragColor = instColor;
            gl_Position = viewProj * vec4(centre + offset * size, 1.0);
        }
        """;

    /// <summary>Fragment stage of the lit and figure shaders: the interpolated colour.</summary>
    public const string ColorFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>Fragment stage of the disc shader: a round spot with a soft rim.</summary>
    public const string DiscFragment = """
        #version 330
        in vec4 fragColor;
        in vec2 fragUv;
        in float fragSoftness;
        out vec4 finalColor;
        void main() {
            float d = length(fragUv);
            float edge = 1.0 - smoothstep(1.0 - max(fragSoftness, 0.01), 1.0, d);
            float a = fragColor.a * edge;
            if (a < 0.004) discard;
            finalColor = vec4(fragColor.rgb, a);
        }
        """;
}
