// Distance fog, shared by the programs that fog what they draw (the shader loader puts it in
// place of their include line). fogMode: 1 linear from start to end, 2 exponential, 3
// exponential squared, 0 none. The fog colour is declared by the stage that mixes it in.
uniform int fogMode;
uniform vec3 fogParams; // density, start, end

// How much of something at distance d the fog hides, 0 to 1.
float fogFactor(float d)
{
    if (fogMode == 1) return fogParams.z - fogParams.y > 1e-6 ? clamp((d - fogParams.y) / (fogParams.z - fogParams.y), 0.0, 1.0) : step(fogParams.z, d);
    if (fogMode == 2) return 1.0 - exp(-fogParams.x * d);
    if (fogMode == 3) { float k = fogParams.x * d; return 1.0 - exp(-k * k); }
    return 0.0;
}
